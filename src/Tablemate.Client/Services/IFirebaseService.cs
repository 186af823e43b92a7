namespace Tablemate.Client.Services;

/// <summary>Firebase analytics, links and messaging, brought up once by the client host.</summary>
public interface IFirebaseService
{
    void Start();
}

public sealed class DesktopFirebase() : DesktopStandIn("firebase"), IFirebaseService
{
    public void Start() => Asked("start");
}
