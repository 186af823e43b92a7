namespace Tablemate.Client.Services;

/// <summary>The native toolkit calls the client host makes at start.</summary>
public interface INativeToolkitService
{
    /// <summary>The Android API level; 0 off Android.</summary>
    int GetAPILevel();

    /// <summary>Works around a start-up crash of some Android versions; false when it did not apply (yet).</summary>
    bool FixAndroidOCrash();

    /// <summary>Opens an address in the system (the new app's download page); logged where there is no system browser.</summary>
    void OpenURL(string url) => Logger.Log("open in the system: " + url);
}

public sealed class DesktopNativeToolkit : INativeToolkitService
{
    public int GetAPILevel() => 0;
    public bool FixAndroidOCrash() => false;
    public void OpenURL(string url) => DesktopPlatform.Device.Opener.Open(url);
}
