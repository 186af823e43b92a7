using Tablemate.Bench.Packs;
using Tablemate.DevServer.Http;
using Tablemate.Packer.Release;

namespace Tablemate.Bench.Update;

/// <summary>The demo content built into a package and an update tree in the bench folder, the tree served on loopback.</summary>
sealed class ServedRelease : IDisposable
{
    public string UpdateDir { get; }
    public string Package { get; }
    public HttpDevServer Server { get; }

    public ServedRelease(BenchData data)
    {
        var release = data.PathOf("release");
        UpdateDir = ReleaseBuilder.UpdatePath(release);
        Directory.CreateDirectory(UpdateDir);
        Server = HttpDevServer.StartAsync(UpdateDir).GetAwaiter().GetResult();
        try
        {
            ReleaseBuilder.Build(new ReleaseOptions(ReleaseBuilder.FindContentDir(AppContext.BaseDirectory), release, Server.BaseUrl));
        }
        catch
        {
            Dispose();
            throw;
        }
        Package = ReleaseBuilder.PackagePath(release);
    }

    public void Dispose() => Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
