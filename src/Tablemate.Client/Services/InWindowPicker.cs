/*
 * Shows a modal grid of picture files and hands the picked path, or null on cancel, to a callback.
 * Show builds the picker, whose constructor parses a JSON node template, wires the buttons by node
 * name and shows the first page. Paging refills the same fixed set of slots, and the page field
 * links a clicked slot to its file. A pick, Cancel and Esc all end in Finish, which removes the
 * nodes and answers once.
 */
using Tablemate.Engine;
using Tablemate.Engine.Assets;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Services;

/// <summary>
/// The app's own modal picture picker, for a desktop without a file chooser: pages of thumbnails with their
/// names over a dimmed screen; a thumbnail picks its file, Cancel picks none.
/// </summary>
public sealed class InWindowPicker
{
    public const string NodeName = "NativePicker";
    const int Columns = 4, Rows = 2, PageSize = Columns * Rows;
    /// <summary>
    /// The box a thumbnail is fitted into, equal to the size of the Thumb node in the template;
    /// change both together.
    /// </summary>
    const float ThumbWidth = 168, ThumbHeight = 112;

    readonly IReadOnlyList<string> files;
    readonly Action<string?> chosen;
    readonly Node root;
    int page;
    bool finished;

    InWindowPicker(string title, IReadOnlyList<string> files, Action<string?> chosen)
    {
        this.files = files;
        this.chosen = chosen;
        root = NodeTemplate.Parse(Template(title), NodeName).Instantiate(ClientServices.Current.UiRoot.UIRoot);
        root.Name = NodeName;
        for (var i = 0; i < PageSize; i++)
        {
            // A copy for the lambda: the loop variable is shared by all passes, so capturing i
            // would leave every button with its final value, PageSize.
            var slot = i;
            // The page is read at the click, not here, so one handler serves all pages. ShowPage
            // hides slots beyond the last file, which keeps the index in range.
            Button("Slot" + slot).onClick.Add(() => Finish(files[page * PageSize + slot]));
        }
        Button("Prev").onClick.Add(() => ShowPage(page - 1));
        Button("Next").onClick.Add(() => ShowPage(page + 1));
        Button("Cancel").onClick.Add(() => Finish(null));
        root.AddComponent<EscapeCancels>().Cancel = () => Finish(null);
        ShowPage(0);
    }

    public static void Show(string title, IReadOnlyList<string> files, Action<string?> chosen) => _ = new InWindowPicker(title, files, chosen);

    UIButton Button(string path) => root.Find(path)!.GetComponent<UIButton>()!;

    void ShowPage(int wanted)
    {
        // Rounds up, so 17 files give (17 + 7) / 8 = 3 pages; an empty list still has one page,
        // which shows the "No pictures found" text.
        var pages = Math.Max(1, (files.Count + PageSize - 1) / PageSize);
        page = Math.Clamp(wanted, 0, pages - 1);
        for (var i = 0; i < PageSize; i++)
        {
            var index = page * PageSize + i;
            var slot = root.Find("Slot" + i)!;
            slot.SetActive(index < files.Count);
            if (index >= files.Count) continue;
            // Files are read and decoded here, at each page turn. One that cannot be loaded gives
            // null, and its slot stays pickable by name.
            ShowThumbnail(slot.Find("Thumb")!.GetComponent<UITexture>()!, ImageFiles.Load(files[index]));
            slot.Find("Name")!.GetComponent<UILabel>()!.Text = Path.GetFileName(files[index]);
        }
        root.Find("Prev")!.SetActive(page > 0);
        root.Find("Next")!.SetActive(page < pages - 1);
        root.Find("Page")!.GetComponent<UILabel>()!.Text = files.Count == 0 ? "No pictures found" : $"{page + 1} / {pages}";
    }

    /// <summary>The picture fitted into the thumbnail's box, keeping its shape.</summary>
    static void ShowThumbnail(UITexture thumb, Texture2D? picture)
    {
        thumb.MainTexture = picture;
        // The old picture is already cleared above; without a new one there are no dimensions to
        // scale by.
        if (picture == null) return;
        // The smaller ratio makes both sides fit: 1680 × 560 gives min(0.1, 0.2) = 0.1, hence 168
        // × 56. Small pictures are enlarged the same way.
        var scale = Math.Min(ThumbWidth / picture.Width, ThumbHeight / picture.Height);
        thumb.Size = new System.Numerics.Vector2(picture.Width * scale, picture.Height * scale);
    }

    void Finish(string? path)
    {
        // Guards against a second answer, for example when Esc and a click both arrive before the
        // nodes are gone.
        if (finished) return;
        finished = true;
        root.Destroy();
        chosen(path);
    }

    /// <summary>Esc answers the picker as its Cancel button does, as it does for the app's dialogs.</summary>
    sealed class EscapeCancels : Behaviour
    {
        public Action? Cancel;

        protected override void Update()
        {
            if (Engine.Input.GetKeyUp(KeyCode.Escape)) Cancel?.Invoke();
        }
    }

    static string Template(string title)
    {
        // Serializing adds the quotes and escapes the content, so a title with quotes or
        // backslashes keeps the template valid; do not quote the result again.
        string Text(string s) => System.Text.Json.JsonSerializer.Serialize(s);
        string Label(string name, int x, int y, int w, int h, int size, string text, string align = "Center") =>
            $$"""{ "name": "{{name}}", "position": [{{x}}, {{y}}, 0], "components": [ { "type": "UILabel", "Width": {{w}}, "Height": {{h}}, "FontSize": {{size}}, "Alignment": "{{align}}", "Color": "#FFFFFF", "Depth": 3, "Text": {{Text(text)}} } ] }""";
        string ButtonNode(string name, int x, int y, int w, int h, string children) =>
            $$"""{ "name": "{{name}}", "position": [{{x}}, {{y}}, 0], "components": [ { "type": "UISprite", "Width": {{w}}, "Height": {{h}}, "Color": "#2B3A55", "Depth": 1 }, { "type": "UIButton", "HoverColor": "#3D5278", "PressedColor": "#22304A" } ], "children": [ {{children}} ] }""";
        var nodes = new List<string>
        {
            """{ "name": "Dim", "position": [0, 0, 0], "components": [ { "type": "UISprite", "Pivot": "TopLeft", "Width": 1280, "Height": 720, "Color": "#000000B0", "Depth": 0, "AcceptsEvents": true } ] }""",
            """{ "name": "Box", "position": [220, 80, 0], "components": [ { "type": "UISprite", "Pivot": "TopLeft", "Width": 840, "Height": 560, "Color": "#17202F", "Depth": 1 } ] }""",
            Label("Title", 640, 115, 800, 40, 28, title),
            Label("Page", 640, 550, 200, 40, 20, ""),
        };
        // Fills row by row from the slot number: slot 5 is column 1, row 1, at x 340 + 200 = 540
        // and y 240 + 180 = 420.
        for (var i = 0; i < PageSize; i++)
            nodes.Add(ButtonNode("Slot" + i, 340 + i % Columns * 200, 240 + i / Columns * 180, 184, 164,
                $$"""{ "name": "Thumb", "position": [0, -14, 0], "components": [ { "type": "UITexture", "Width": 168, "Height": 112, "Depth": 2 } ] }, {{Label("Name", 0, 62, 176, 28, 16, "")}}"""));
        nodes.Add(ButtonNode("Prev", 330, 600, 140, 48, Label("Label", 0, 0, 140, 48, 22, "<")));
        nodes.Add(ButtonNode("Next", 950, 600, 140, 48, Label("Label", 0, 0, 140, 48, 22, ">")));
        nodes.Add(ButtonNode("Cancel", 640, 600, 200, 44, Label("Label", 0, 0, 200, 44, 22, Localizable.Cancel)));
        return $$"""{ "name": "{{NodeName}}", "components": [ { "type": "UIPanel", "Depth": 50 } ], "children": [ {{string.Join(",\n", nodes)}} ] }""";
    }
}
