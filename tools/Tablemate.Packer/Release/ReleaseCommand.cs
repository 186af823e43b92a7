/*
 * Checks the command line of a release and runs ReleaseBuilder with it. Run resolves the folders,
 * validates origin, game server and autoplay table in turn, and throws UsageException before
 * anything is built. The checked values travel in one ReleaseOptions record to
 * ReleaseBuilder.Build, which writes the package first and the update tree after it. Content and
 * file errors from the build become a message and exit code 1.
 */
using Tablemate.Engine.Platform;

namespace Tablemate.Packer.Release;

public sealed class ReleaseCommand : IToolCommand
{
    public string Name => "release";
    public string Summary => "build the package folder and a newer update tree from content/";
    public string Usage => """
        usage: tablemate-pack release [--content DIR] [--out DIR] [--origin URL] [--sign KEYFILE] [--game-server HOST:PORT]
                              [--services-key KEYFILE] [--holdem-autoplay TABLE]
          --content DIR  the demo app's content (default: content)
          --out DIR      writes DIR/package (the folder the client ships with) and DIR/update (default: out)
          --origin URL   where DIR/update will be served from (default: http://127.0.0.1:6690); the
                         package's settings point the client there
          --sign KEYFILE sign the hot-update information, the version lists and the language pack with the
                         ECDSA P-256 key in KEYFILE (made there first when missing; keep it out of served
                         folders); the package's settings then require signatures
          --game-server HOST:PORT  the TCP game server the demo's scripts connect to (default: 127.0.0.1:7100)
          --services-key KEYFILE   the key the services server signs sign-in tokens and receipts with (made there
                         first when missing; give the same file to tablemate-devserver serve); its public half
                         goes into the package's settings as ServicesSigningKey
          --holdem-autoplay TABLE  the demo opens Hold'em at start, joins that table and checks or calls every turn
                         (with --game-server), so a headless client plays whole games
        DIR/update is one data version newer than the package: its update note script and text asset and its
        language pack differ, so a first start downloads one script pack, one bundle with its manifest and the
        language pack. Serve it as plain files (tablemate-devserver serve, nginx, a CDN).
        """;

    public int Run(string[] args)
    {
        var options = ToolArgs.Parse(args, ["--content", "--out", "--origin", "--sign", "--game-server", "--services-key", "--holdem-autoplay"]);
        if (options.Positional.Count > 0) throw new UsageException($"unexpected argument {options.Positional[0]}");
        var content = Path.GetFullPath(options.Value("--content") ?? "content");
        if (!Directory.Exists(content)) throw new UsageException($"no content folder {content}");
        var origin = options.Value("--origin") ?? "http://127.0.0.1:6690";
        // The scheme test is needed besides the parse: "localhost:6690" parses as an absolute
        // address whose scheme is "localhost". ReleaseBuilder later splits the origin into scheme
        // and authority for the client's settings.
        if (!Uri.TryCreate(origin, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            throw new UsageException($"--origin takes an http(s) address, not '{origin}'");
        // The build deletes and remakes the "package" folder below this one, so nothing kept by
        // hand belongs there.
        var output = Path.GetFullPath(options.Value("--out") ?? "out");
        var gameServer = options.Value("--game-server");
        if (gameServer != null && !IsHostAndPort(gameServer))
            throw new UsageException($"--game-server takes HOST:PORT (a name or address without quotes and a port 1-65535), not '{gameServer}'");
        // Null means the option was not given and passes both checks below, while a given 0 is
        // refused by the next one.
        int? autoplay = options.Value("--holdem-autoplay") is { } table ? options.Int("--holdem-autoplay", 0) : null;
        if (autoplay is <= 0) throw new UsageException("--holdem-autoplay takes a table id (a positive number)");
        // The builder writes the table only as part of the game server's script, so without a
        // server it would be dropped silently.
        if (autoplay != null && gameServer == null) throw new UsageException("--holdem-autoplay needs --game-server");
        try
        {
            // SplitUpdateOnly keeps its default of true, so content that release.json names
            // update-only stays out of the package.
            ReleaseBuilder.Build(new ReleaseOptions(content, output, origin, options.Value("--sign"), gameServer, options.Value("--services-key"), autoplay));
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            // Missing files and folders arrive here too, as their exceptions derive from
            // IOException; other exception types pass on to the caller.
            Console.Error.WriteLine($"tablemate-pack release: {e.Message}");
            return 1;
        }
        Console.WriteLine($"{ReleaseBuilder.PackagePath(output)}: package; {ReleaseBuilder.UpdatePath(output)}: update tree for {origin}");
        return 0;
    }

    // The host goes into a script text, so only the characters of names and addresses are taken.
    static bool IsHostAndPort(string value)
    {
        // ReleaseBuilder splits at the last colon as well, so both must change together.
        var colon = value.LastIndexOf(':');
        // Above 0 refuses a missing colon (-1) and an empty host (0). "localhost:7100" passes;
        // "::1:7100" fails on the colons left in the host, and "host:+7100" because
        // NumberStyles.None takes digits only.
        return colon > 0
            && value[..colon].All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-')
            && int.TryParse(value[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port)
            && port is > 0 and <= 65535;
    }
}
