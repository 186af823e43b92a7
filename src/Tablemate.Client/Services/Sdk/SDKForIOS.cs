namespace Tablemate.Client.Services.Sdk;

/// <summary>The iOS bridge: login is the toolkit's Line login; the rest keeps the defaults.</summary>
public sealed class SDKForIOS(Action lineLogin) : SDKBase
{
    public override void Login(string json) => lineLogin();
}
