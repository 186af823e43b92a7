using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Services.Online;

/// <summary>What an in-window placeholder ad reports: a click on its body, its close button, or its time shown in full.</summary>
public sealed record AdPlaceholderEvents(Action Clicked, Action Closed, Action Completed);

/// <summary>
/// A placeholder ad drawn in the window: a panel with the ad's title, a countdown while a reward is being earned,
/// and a close button. Its node is its whole life: destroying it ends the ad.
/// </summary>
public sealed class AdPlaceholderView : Behaviour
{
    public const string NodeName = "AdPlaceholder";
    const int Depth = 900;

    UILabel? countdown;
    AdPlaceholderEvents? events;
    double secondsLeft;
    bool completed;
    bool closed;

    /// <summary>A full-window panel (interstitial, rewarded) or a strip at (x, y) of the given height (banner).</summary>
    public static AdPlaceholderView Show(string title, double seconds, AdPlaceholderEvents events, Vector2? stripAt = null, float stripHeight = 50)
    {
        var node = new Node(NodeName, IMO.UIRoot);
        var panel = node.AddComponent<UIPanel>();
        panel.Depth = Depth;
        var (position, size) = stripAt is { } at ? (at, new Vector2(1280, stripHeight)) : (Vector2.Zero, new Vector2(1280, 720));
        var body = UiNodes.Add<UISprite>(node, "Body", position, size, 0);
        body.Color = new Color(0.08f, 0.1f, 0.16f, 0.96f);
        var clickable = body.Node.AddComponent<UIButton>();
        // The panel stays dark under the pointer; only its content is the ad.
        clickable.HoverColor = clickable.PressedColor = new Color(0.12f, 0.15f, 0.23f, 0.96f);
        clickable.onClick.Add(events.Clicked);
        // Texts centred across the ad, clear of the close button at its right.
        var textWidth = size.X - 2 * 72;
        var caption = UiNodes.Add<UILabel>(body.Node, "Title", new Vector2(72, stripAt == null ? 300 : 10), new Vector2(textWidth, 40), 1);
        caption.FontSize = stripAt == null ? 36 : 24;
        caption.Alignment = TextAlignment.Center;
        caption.Text = title;
        var view = node.AddComponent<AdPlaceholderView>();
        view.events = events;
        view.secondsLeft = seconds;
        view.completed = seconds <= 0;
        if (seconds > 0)
        {
            view.countdown = UiNodes.Add<UILabel>(body.Node, "Countdown", new Vector2(72, 360), new Vector2(textWidth, 32), 1);
            view.countdown.FontSize = 26;
            view.countdown.Alignment = TextAlignment.Center;
        }
        var close = UiNodes.Add<UISprite>(body.Node, "Close", new Vector2(size.X - 64, 8), new Vector2(48, Math.Min(48, size.Y - 8)), 2);
        close.Color = new Color(0.85f, 0.25f, 0.25f);
        var cross = UiNodes.Add<UILabel>(close.Node, "Label", Vector2.Zero, close.Size, 3);
        cross.Text = "X";
        cross.FontSize = 28;
        cross.Alignment = TextAlignment.Center;
        var closing = close.Node.AddComponent<UIButton>();
        closing.HoverColor = closing.PressedColor = new Color(0.95f, 0.35f, 0.35f);
        closing.onClick.Add(view.Close);
        view.ShowCountdown();
        return view;
    }

    /// <summary>Closes the ad as its close button does.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        events?.Closed();
        Node.Destroy();
    }

    protected override void Update()
    {
        if (completed) return;
        secondsLeft -= Engine.Time.UnscaledDeltaTime;
        if (secondsLeft <= 0)
        {
            completed = true;
            events?.Completed();
        }
        ShowCountdown();
    }

    protected override void OnDestroy()
    {
        // Taken down by anything but its close button: it counts as closed all the same.
        if (closed) return;
        closed = true;
        events?.Closed();
    }

    void ShowCountdown()
    {
        if (countdown == null) return;
        countdown.Text = completed ? "Reward earned: close the ad" : $"Reward in {Math.Ceiling(secondsLeft):0} s";
    }
}
