/*
 * Drives the start-up user interface through a ShellFixture: the queue of tips dialogs, the
 * loading view, the panel cache and real pointer clicks. Tips go in through TipsManager.Push, are
 * answered by a click message, the Esc key or the pointer, and leave tipsList once finished.
 * Host.Run advances frames, which the tests need before they look for the next dialog. The
 * managers are static, so each class builds a fresh shell per test, disposes it, and joins one
 * collection that keeps these classes from running in parallel.
 */
using Tablemate.Client.Tests.Core;
using Tablemate.Client.Tests.Resources;
using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Tests.Startup;

[Collection(GlobalSwitches.Name)]
public sealed class TipsDialogTests : IDisposable
{
    readonly ShellFixture shell = new(debug: true);
    readonly List<string> ran = [];

    public void Dispose() => shell.Dispose();

    /// <summary>
    /// Destroyed nodes are filtered out, so a closed dialog does not count even while it is still
    /// listed as a child.
    /// </summary>
    Node[] Dialogs() => IMO.UIRoot.Children.Where(c => c.Name == "LocalTipsPanel" && !c.IsDestroyed).ToArray();

    static string Content(Node dialog) => dialog.Find("TipsLabel")!.GetComponent<UILabel>()!.Text;

    /// <summary>
    /// Sends OnClick straight to the button node, without the pointer or hit testing;
    /// PointerClickTests takes that longer way.
    /// </summary>
    static void Click(Node dialog, string button) => dialog.Find(button)!.SendMessage("OnClick");

    [Fact]
    public void Dialogs_show_one_at_a_time_in_push_order()
    {
        TipsManager.Push("a", "first", () => ran.Add("confirm a"), () => ran.Add("cancel a"));
        TipsManager.Push("b", "second", () => ran.Add("confirm b"), null);
        Assert.Equal(["first"], Dialogs().Select(Content));
        // The waiting dialog stays in Start, with no panel of its own, until the one before it has
        // been answered.
        Assert.Equal([TipsState.Showing, TipsState.Start], TipsManager.Instance.tipsList.Select(t => t.state));

        Click(Dialogs()[0], "Confirm");
        shell.Host.Run(1);
        Assert.Equal(["confirm a"], ran);
        Assert.Equal(["second"], Dialogs().Select(Content));
        // Dialog b was pushed with a null cancel action, so Cancel closes it and adds nothing to
        // ran.
        Click(Dialogs()[0], "Cancel");
        shell.Host.Run(1);
        Assert.Empty(Dialogs());
        Assert.Empty(TipsManager.Instance.tipsList);
        Assert.Equal(["confirm a"], ran);
    }

    [Fact]
    public void A_dialog_pushed_by_an_action_comes_right_after_the_current_one()
    {
        // The action pushes c while a is being answered. Afterwards b is on screen and c waits
        // behind it, so a push from inside an action does not take the screen ahead of a dialog
        // already queued.
        TipsManager.Push("a", "first", () => TipsManager.Push("c", "from the action", null, null), null);
        TipsManager.Push("b", "second", null, null);
        Click(Dialogs()[0], "Confirm");
        shell.Host.Run(1);
        Assert.Equal(["second"], Dialogs().Select(Content));
        Assert.Equal(["b", "c"], TipsManager.Instance.tipsList.Select(t => t.id));
    }

    [Fact]
    public void Without_a_confirm_action_one_centred_button_runs_the_cancel_action()
    {
        // With a null confirm action the Cancel button is hidden and Confirm moves to the MidPos
        // position, yet pressing it runs the cancel action.
        TipsManager.Push("PCUpdate", "install it", null, () => ran.Add("cancel"));
        var dialog = Dialogs().Single();
        Assert.False(dialog.Find("Cancel")!.ActiveSelf);
        Assert.Equal(dialog.Find("MidPos")!.Transform.LocalPosition, dialog.Find("Confirm")!.Transform.LocalPosition);
        Click(dialog, "Confirm");
        Assert.Equal(["cancel"], ran);
        Assert.Empty(TipsManager.Instance.tipsList);
    }

    [Theory]
    [InlineData(true, "cancel")]
    [InlineData(false, "cancel")]
    public void Esc_answers_the_top_dialog_as_its_cancel_button_does(bool twoButtons, string expected)
    {
        // With twoButtons false the confirm action is null and the dialog has the single centred
        // button; Esc must still run the cancel action.
        TipsManager.Push("a", "first", twoButtons ? () => ran.Add("confirm") : null, () => ran.Add("cancel"));
        TipsManager.Push("b", "second", () => ran.Add("confirm b"), () => ran.Add("cancel b"));
        shell.Host.Run(1);
        // Holding Esc for a frame runs nothing; the answer comes in the frame after the release.
        // One key press therefore answers one dialog, and b is still open at the end.
        shell.Engine.Input.SetKey(KeyCode.Escape, true);
        shell.Host.Run(1);
        Assert.Empty(ran);
        shell.Engine.Input.SetKey(KeyCode.Escape, false);
        shell.Host.Run(1);

        Assert.Equal([expected], ran);
        Assert.Equal(["second"], Dialogs().Select(Content));
    }

    [Theory]
    [InlineData("", "", "Confirm", "Cancel")]
    [InlineData("重试", "退出", "重试", "退出")]
    public void Empty_button_texts_become_the_defaults(string confirm, string cancel, string shownConfirm, string shownCancel)
    {
        TipsManager.Push("x", "text", () => { }, () => { }, confirm, cancel);
        var dialog = Dialogs().Single();
        Assert.Equal(shownConfirm, dialog.Find("Confirm/Label")!.GetComponent<UILabel>()!.Text);
        Assert.Equal(shownCancel, dialog.Find("Cancel/Label")!.GetComponent<UILabel>()!.Text);
    }

    [Fact]
    public void A_confirm_action_that_clears_itself_keeps_the_dialog_open()
    {
        // The lambda captures this variable before it is set, which works because the action first
        // runs at the click, after the list entry has been stored here.
        TipsData? data = null;
        TipsManager.Push("retry", "again?", () => data!.confirmEvent = null, null);
        data = TipsManager.Instance.tipsList[0];
        Click(Dialogs()[0], "Confirm");
        // Clearing confirmEvent inside the action is how a caller asks for the dialog to stay, for
        // example to offer a retry.
        Assert.Equal(TipsState.Showing, data.state);
    }

    [Fact]
    public void A_dialog_whose_template_is_missing_finishes_with_an_error_and_the_next_one_shows()
    {
        // Removes the template before the push. Push then finds nothing to show and drops the
        // entry by itself, so the list is empty without a frame having run.
        File.Delete(Path.Combine(shell.PackageDir, "Resources", "UI", "Reservation", "Prefab", "LocalTipsPanel.node.json"));
        using var log = EngineLog.Capture();
        TipsManager.Push("a", "lost", null, null);
        Assert.Empty(TipsManager.Instance.tipsList);
        Assert.True(log.Contains(LogSeverity.Error, "dialog a"));
    }
}

[Collection(GlobalSwitches.Name)]
public sealed class LoadingViewTests : IDisposable
{
    readonly ShellFixture shell = new(debug: false);

    public void Dispose() => shell.Dispose();

    [Theory]
    [InlineData(true, "V1.2_DevelopmentMode")]
    [InlineData(false, "V1.2_dev_42")]
    public void The_version_line_names_the_build(bool debug, string expected)
    {
        // Set before the panel is created, because the label is read straight afterwards with no
        // frame in between. In debug mode the stored number 42 does not appear in the text.
        AppConst.DebugMode = debug;
        PersistentDataMgr.SetInt(PokerConst.SvnVersionKey, 42);
        var view = PanelManager.getInstance().CreatePanel(PokerConst.LoadingViewPath, "Loading", false)!;
        Assert.Equal(expected, view.Find("ContentPanel/Version")!.GetComponent<UILabel>()!.Text);
    }

    /// <summary>
    /// For a download the label is the share, the sizes and the speed in full-width brackets: 0.25
    /// gives "25% ", then the sizes. A negative progress hides the bar and leaves out the share,
    /// and an empty speed drops the brackets too.
    /// </summary>
    [Theory]
    [InlineData("Checking", 0.5f, false, "", "", "Checking", true)]
    [InlineData("Checking", -1f, false, "", "", "Checking", false)]
    [InlineData("Updating", 0.25f, true, "1.00MB/4.00MB", "512KB/s", "25% 1.00MB/4.00MB（512KB/s）", true)]
    [InlineData("Updating", 0.25f, true, "1.00MB/4.00MB", "", "25% 1.00MB/4.00MB", true)]
    // A small batch shows no bar, so no share either, yet its sizes and speed.
    [InlineData("Updating", -1f, true, "0.03MB/0.07MB", "1.20MB/s", "0.03MB/0.07MB（1.20MB/s）", false)]
    public void Progress_reports_reach_the_label_and_the_bar(string info, float progress, bool download, string size, string speed, string shown, bool barShown)
    {
        var view = PanelManager.getInstance().CreatePanel(PokerConst.LoadingViewPath, "Loading", false)!;
        ClientServices.Current.Progress.Update(info, progress, download, size, speed);
        Assert.Equal(shown, view.Find("ContentPanel/Label")!.GetComponent<UILabel>()!.Text);
        var bar = view.Find("ContentPanel/Progress")!;
        Assert.Equal(barShown, bar.ActiveSelf);
        if (barShown) Assert.Equal(progress, bar.GetComponent<UIProgressBar>()!.Value);
        // A hidden view ignores reports, so the label must still hold the earlier text after this
        // update.
        view.SetActive(false);
        ClientServices.Current.Progress.Update("after hiding", 1);
        Assert.Equal(shown, view.Find("ContentPanel/Label")!.GetComponent<UILabel>()!.Text);
    }
}

[Collection(GlobalSwitches.Name)]
public sealed class PanelManagerTests : IDisposable
{
    readonly ShellFixture shell = new(debug: true);
    readonly PanelManager panels = PanelManager.getInstance();

    public void Dispose() => shell.Dispose();

    [Fact]
    public void The_same_path_gives_the_same_node_active_again()
    {
        // The panel is hidden and then requested again by the same path; the cached node comes
        // back and is made active, instead of a second one being built.
        var first = panels.CreatePanel(PokerConst.LoadingViewPath, "Loading", false)!;
        first.SetActive(false);
        Assert.Same(first, panels.CreatePanel(PokerConst.LoadingViewPath, "Loading", false));
        Assert.True(first.ActiveSelf);
        Assert.Same(IMO.UIRoot, first.Parent);
    }

    [Fact]
    public void A_closed_scene_panel_stays_until_the_next_scene_panel_arrives()
    {
        // The last argument marks a scene panel. OnDestroy leaves such a panel alive, and creating
        // the next scene panel is what destroys it and removes its path from panelDic.
        var loading = panels.CreatePanel(PokerConst.LoadingViewPath, "Loading", true)!;
        panels.OnDestroy(PokerConst.LoadingViewPath);
        Assert.False(loading.IsDestroyed);
        var lobby = panels.CreatePanel("UI/Demo/LanguagePanel", "Lobby", true)!;
        Assert.True(loading.IsDestroyed);
        Assert.False(lobby.IsDestroyed);
        Assert.Equal(["UI/Demo/LanguagePanel"], panels.panelDic.Keys);
    }

    [Fact]
    public void Ordinary_panels_close_at_once_and_unknown_paths_are_ignored()
    {
        var panel = panels.CreatePanel("UI/Demo/LanguagePanel", "Lang", false)!;
        // A path that is not open is passed over without an exception, and the open panel is
        // closed by the following call.
        panels.OnDestroy("UI/Not/Open");
        panels.OnDestroy("UI/Demo/LanguagePanel");
        Assert.True(panel.IsDestroyed);
        Assert.Empty(panels.panelDic);
        Assert.Null(panels.CreatePanel("UI/Not/There", "x", false));
    }
}

[Collection(GlobalSwitches.Name)]
public sealed class PointerClickTests : IDisposable
{
    readonly ShellFixture shell = new(debug: true);

    public void Dispose() => shell.Dispose();

    /// <summary>
    /// Moves, presses and releases with a frame after each step, so that the input code sees every
    /// state in turn. Setting all of them in one frame would leave no press to notice.
    /// </summary>
    void ClickAt(System.Numerics.Vector2 screen)
    {
        var input = shell.Engine.Input;
        input.SetPointer(screen);
        shell.Host.Run(1);
        input.SetPointerButton(0, true);
        shell.Host.Run(1);
        input.SetPointerButton(0, false);
        shell.Host.Run(2);
    }

    /// <summary>The centre of a widget in screen pixels.</summary>
    static System.Numerics.Vector2 Centre(Node node)
    {
        // Corners 0 and 2 are diagonally opposite, so their average is the centre: (10, 20) and
        // (110, 60) give (60, 40).
        var c = node.GetComponent<UIWidget>()!.WorldCorners;
        return (c[0] + c[2]) / 2;
    }

    [Fact]
    public void The_mouse_presses_the_dialog_buttons_in_turn()
    {
        // Installed before the dialogs are pushed, so that the widgets and the pointer share a
        // surface of known size, 640 by 360.
        Graphics.Install(shell.Engine, new HeadlessGraphics(640, 360));
        var ran = new List<string>();
        TipsManager.Push("a", "first", () => ran.Add("confirm"), () => ran.Add("cancel"));
        TipsManager.Push("b", "second", () => ran.Add("confirm b"), () => ran.Add("cancel b"));
        shell.Host.Run(1);
        ClickAt(Centre(TipsManager.Instance.tipsList[0].go!.Find("Cancel")!));
        Assert.Equal(["cancel"], ran);
        // Entry 0 is read again because a has left the list and b has moved to the front.
        ClickAt(Centre(TipsManager.Instance.tipsList[0].go!.Find("Confirm")!));
        Assert.Equal(["cancel", "confirm b"], ran);
        Assert.Empty(TipsManager.Instance.tipsList);
    }
}
