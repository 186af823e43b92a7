using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Startup.Dialogs;

public enum TipsState
{
    None = 0,
    Start = 1,
    Showing = 2,
    Finish = 3,
}

/// <summary>
/// The built-in modal dialog, one at a time: a dialog pushed while another is shown waits behind it, and the next
/// one appears as soon as the current one finishes.
/// </summary>
public sealed class TipsManager : SingletonBehaviour<TipsManager>
{
    public List<TipsData> tipsList = [];

    public static void Push(string id, string content, Action? confirmEvent, Action? cancelEvent, string confirmBtnText = "", string cancenlBtnText = "")
    {
        var data = new TipsData(id, content, confirmEvent, cancelEvent, confirmBtnText, cancenlBtnText);
        var list = Instance.tipsList;
        list.Add(data);
        if (list.Count == 1) data.Show();
    }

    /// <summary>Takes the finished dialog off the queue and shows the next one.</summary>
    public static void Pop()
    {
        var list = Instance.tipsList;
        if (list.Count > 0 && list[0].state == TipsState.Finish) list.RemoveAt(0);
        if (list.Count > 0 && list[0].state == TipsState.Start) list[0].Show();
    }
}

/// <summary>The dialogs of the client host go through the queue.</summary>
public sealed class TipsDialogs : ITipsDialogs
{
    public void Push(string id, string content, Action? confirmEvent, Action? cancelEvent, string confirmBtnText, string cancenlBtnText) =>
        TipsManager.Push(id, content, confirmEvent, cancelEvent, confirmBtnText, cancenlBtnText);
}

/// <summary>One dialog: its text, its two actions and button texts, and its node while shown.</summary>
public class TipsData
{
    public string id;
    public string content;
    public Action? confirmEvent;
    public Action? cancelEvent;
    public TipsState state;
    public Node? go;
    public TipsView? view;
    public string confirmBtnText;
    public string cancenlBtnText;

    public TipsData(string id, string content, Action? confirmEvent, Action? cancelEvent, string confirmBtnText, string cancenlBtnText)
    {
        this.id = id;
        this.content = content;
        this.confirmEvent = confirmEvent;
        this.cancelEvent = cancelEvent;
        this.confirmBtnText = string.IsNullOrEmpty(confirmBtnText) ? Localizable.Confirm : confirmBtnText;
        this.cancenlBtnText = string.IsNullOrEmpty(cancenlBtnText) ? Localizable.Cancel : cancenlBtnText;
        state = TipsState.Start;
    }

    /// <summary>Builds the dialog under the UI root; a dialog that cannot be built finishes at once so the queue moves on.</summary>
    public void Show()
    {
        state = TipsState.Showing;
        try
        {
            var services = ClientServices.Current;
            go = services.Resources.LoadAndInstance(ShellNames.TipsViewPath, "LocalTipsPanel", services.UiRoot.UIRoot)
                 ?? throw new InvalidOperationException($"dialog template {ShellNames.TipsViewPath} cannot be loaded");
            view = go.GetComponent<TipsView>() ?? throw new InvalidOperationException($"dialog template {ShellNames.TipsViewPath} has no TipsView");
            view.Init(this);
        }
        catch (Exception e)
        {
            Finish();
            Logger.Error($"[TipsData.Show]dialog {id}: {e}");
        }
    }

    public void ConfirmHandler()
    {
        if (confirmEvent != null)
        {
            confirmEvent();
            if (confirmEvent != null) Finish();
            return;
        }
        cancelEvent?.Invoke();
        Finish();
    }

    public void CancelHandler()
    {
        cancelEvent?.Invoke();
        Finish();
    }

    public void Finish()
    {
        if (state == TipsState.Finish) return;
        state = TipsState.Finish;
        TipsManager.Pop();
        if (go is { IsDestroyed: false }) go.Destroy();
    }
}

/// <summary>The dialog template's behaviour: finds its widgets by path and binds a dialog to them.</summary>
public sealed class TipsView : Behaviour
{
    public UILabel? tipsContent;
    public UIButton? confirmBtn;
    public UIButton? cancelBtn;
    public UILabel? cancelBtnLabel;
    public UILabel? confirmBtnLabel;
    public Node? midGo;
    public UILabel? title;
    TipsData? shown;

    protected override void Awake()
    {
        tipsContent = Node.Find("TipsLabel")?.GetComponent<UILabel>();
        confirmBtn = Node.Find("Confirm")?.GetComponent<UIButton>();
        cancelBtn = Node.Find("Cancel")?.GetComponent<UIButton>();
        cancelBtnLabel = Node.Find("Cancel/Label")?.GetComponent<UILabel>();
        confirmBtnLabel = Node.Find("Confirm/Label")?.GetComponent<UILabel>();
        midGo = Node.Find("MidPos");
        title = Node.Find("Title")?.GetComponent<UILabel>();
    }

    public void Init(TipsData data)
    {
        if (tipsContent == null || confirmBtn == null || cancelBtn == null)
            throw new InvalidOperationException("the dialog template lacks TipsLabel, Confirm or Cancel");
        shown = data;
        tipsContent.Text = data.content;
        confirmBtn.onClick.Add(data.ConfirmHandler);
        cancelBtn.onClick.Add(data.CancelHandler);
        if (confirmBtnLabel != null) confirmBtnLabel.Text = data.confirmBtnText;
        if (cancelBtnLabel != null) cancelBtnLabel.Text = data.cancenlBtnText;
        if (data.confirmEvent != null) return;
        cancelBtn.Node.SetActive(false);
        if (midGo != null) confirmBtn.Transform.LocalPosition = midGo.Transform.LocalPosition;
    }

    // Esc answers the dialog as its cancel button does; a dialog with one button has only that answer.
    protected override void Update()
    {
        if (shown == null || !Engine.Input.GetKeyUp(KeyCode.Escape)) return;
        if (cancelBtn is { Node.ActiveSelf: true }) shown.CancelHandler();
        else shown.ConfirmHandler();
    }
}
