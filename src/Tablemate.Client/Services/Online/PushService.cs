using System.Text.Json;
using Tablemate.Engine;

namespace Tablemate.Client.Services.Online;

/// <summary>
/// Remote push: once the player is known (signed in, or an alias set through the push bridge), a long poll of the
/// provider runs for that id; each message is logged, shown as a desktop notification and sent to the scripts as
/// "OnPushReceived". A failed poll is tried again after a pause that grows to a minute.
/// </summary>
public sealed class PushService : IPushService
{
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(25);
    static readonly TimeSpan FirstPause = TimeSpan.FromSeconds(2), LongestPause = TimeSpan.FromMinutes(1);

    readonly IPushProvider provider;
    readonly SignInService signIn;
    readonly NativeCallbackSink notify;
    readonly Action<string> show;
    string? alias;
    int generation;
    bool started;
    TimeSpan pause = FirstPause;

    /// <param name="show">Shows a message as a desktop notification.</param>
    public PushService(IPushProvider provider, SignInService signIn, NativeCallbackSink notify, Action<string> show)
    {
        this.provider = provider;
        this.signIn = signIn;
        this.notify = notify;
        this.show = show;
        signIn.Changed += _ => Restart();
    }

    /// <summary>The id polled for: the alias when one is set, else the signed-in user id.</summary>
    public string? Address => alias ?? signIn.Current?.UserId;

    public void StartOneSignal(string appId)
    {
        Logger.Log($"push: started for app {appId}; notifications shown while in focus");
        started = true;
        Restart();
    }

    public void SetAlias(string newAlias)
    {
        alias = string.IsNullOrEmpty(newAlias) ? null : newAlias;
        Restart();
    }

    /// <summary>Ends the poll; nothing is delivered after this.</summary>
    public void Stop()
    {
        started = false;
        generation++;
    }

    void Restart()
    {
        var current = ++generation;
        pause = FirstPause;
        if (started && Address is { } address) Poll(current, address);
    }

    void Poll(int current, string address) => provider.Poll(address, Wait, answer =>
    {
        if (current != generation) return;
        if (!answer.Ok)
        {
            Logger.Warning($"push: poll for {address} failed ({answer.Error}); trying again in {pause.TotalSeconds:0} s");
            var engine = GameEngine.Current;
            var wait = pause;
            pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, LongestPause.Ticks));
            _ = Task.Delay(wait).ContinueWith(_ => engine.MainThread.Post(() =>
            {
                if (current == generation) Poll(current, address);
            }));
            return;
        }
        pause = FirstPause;
        if (answer.Body.TryGetProperty("messages", out var messages) && messages.ValueKind == JsonValueKind.Array)
            foreach (var message in messages.EnumerateArray()) Deliver(TokenCheck.Text(message, "id"), TokenCheck.Text(message, "text"));
        Poll(current, address);
    });

    void Deliver(string id, string body)
    {
        Logger.Log("GameControllerExample:HandleNotificationReceived: " + body);
        Logger.Log("displayType: Notification");
        Logger.Log("[HandleNotificationReceived] Additional Data == null");
        show(body);
        notify(NativeCallbacks.Of(OnlineEvents.PushReceived, ("id", id), ("message", body)));
    }
}
