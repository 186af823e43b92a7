/*
 * Gives each channel SDK call a default that does nothing or returns a fixed value, so a platform
 * variant overrides only what it supports and callers need not test for the platform.
 */
namespace Tablemate.Client.Services.Sdk;

/// <summary>The channel SDK bridge; each platform variant replaces what its platform offers.</summary>
public abstract class SDKBase
{
    public virtual void SetDebugLevel(int level) { }
    /// <summary>
    /// Without an override the answer is -1, the same value SDKForAndroid gives when it has no SDK
    /// object.
    /// </summary>
    public virtual int InitSDK(string json) => -1;
    public virtual void Login(string json) { }
    public virtual void Logout(string json) { }
    public virtual void Pay(string json) { }
    public virtual void SubmitExtendData(string json) { }
    public virtual void CreateFloatButton(string json) { }
    public virtual void DestoryFloatButton(string json) { }
    public virtual void Share(string json) { }
    public virtual void ShareBySystem(string json) { }
    public virtual void ShareToApp(string json) { }
    public virtual void CustomShare(string text) { }
    public virtual void GotoScorePage(string appId) { }
    public virtual void GetProductDetail(string productNos) { }
    public virtual string GetSystemLanguage() => "";
    public virtual void Contact(string json) { }
    public virtual bool IsInstalled(string packageName) => true;
}
