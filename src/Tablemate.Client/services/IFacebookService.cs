/// <summary>The two Facebook calls of the client host (the scripts' toolkit comes with the platform layer).</summary>
public interface IFacebookService
{
    void FacebookInit();
    void FacebookActivateApp();
}

public sealed class DesktopFacebook() : DesktopStandIn("facebook"), IFacebookService
{
    public void FacebookInit() => Asked("init");
    public void FacebookActivateApp() => Asked("activate app");
}
