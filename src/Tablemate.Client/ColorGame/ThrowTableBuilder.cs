using System.Numerics;
using Tablemate.Engine;

namespace Tablemate.Client.ColorGame;

/// <summary>
/// Builds the throw table on the live-physics table: throws the three dice from every combination of start
/// orientation groups and force rows, and stores which start settings gave which colors.
/// </summary>
public sealed class ThrowTableBuilder : Behaviour
{
    public const string TableFile = "colorgametest.json";
    /// <summary>A throw whose dice have not all reported by then is dropped, so one lost die cannot stall the run.</summary>
    public const float ThrowTimeoutSeconds = 20f;

    static readonly int[][][] Groups =
    [
        [[0, 0, 0], [0, 90, 0], [0, 180, 0], [0, 270, 0]],
        [[0, 0, 180], [0, 90, 180], [0, 180, 180], [0, 270, 180]],
        [[0, 0, 270], [0, 90, 270], [0, 180, 270], [0, 270, 270]],
        [[0, 0, 90], [0, 90, 90], [0, 180, 90], [0, 270, 90]],
        [[90, 0, 0], [90, 0, 90], [90, 0, 180], [90, 0, 270]],
        [[270, 0, 0], [270, 0, 90], [270, 0, 180], [270, 0, 270]],
    ];

    static readonly int[][] ForceRows = [[0, 4, 0], [4, 0, 0], [10, 5, 25], [5, 10, 0], [5, 0, 10], [15, 0, 15]];

    public Node? cubeObj, cube1Obj, cube2Obj, boxlb, Floor;
    public bool IsTestMode;
    public int rotateIndex1, rotateIndex2, rotateIndex3;
    public int forceIndex = -1;
    readonly HashSet<string> ready = [], ended = [], onFloor = [];
    public Dictionary<string, string> name2Color = [];
    public Dictionary<string, Vector3> name2Rotate = [];
    public Dictionary<string, bool> ColorValid = [];
    public ResultInfo resultInfo = new();
    public int infoIndex;

    public int[][][] ColorList => Groups;
    public int[][] AddForce => ForceRows;

    /// <summary>Folder of the table files; the data root unless a tool says otherwise.</summary>
    public string DataPath { get => dataPath ?? ClientServices.Current.Folders.DataPath; set => dataPath = value; }
    string? dataPath;
    public Random Picks { get; set; } = new();
    /// <summary>Stops the run after this many throws (0: the whole 1296).</summary>
    public int MaxThrows { get; set; }
    public int ThrowsDone { get; private set; }
    public bool IsFinished { get; private set; }
    /// <summary>The table could not be written.</summary>
    public bool Failed { get; private set; }

    int throwSerial;

    public void DoPhoneColorTest()
    {
        cubeObj = Engine.Find("cube");
        cube1Obj = Engine.Find("cube1");
        cube2Obj = Engine.Find("cube2");
        boxlb = Engine.Find("boxlb");
        Floor = Engine.Find("Floor");
        IsTestMode = true;
    }

    IEnumerable<Node> Dice => new[] { cubeObj, cube1Obj, cube2Obj }.OfType<Node>();

    protected override void FixedUpdate()
    {
        if (!IsTestMode) return;
        foreach (var n in Dice) n.SendMessage("ChangeToTestMode");
        Floor?.SendMessage("ChangeToTestMode");
        name2Color = [];
        name2Rotate = [];
        resultInfo = new ResultInfo();
        ResetValid();
        IsTestMode = false;
        this.After(1, ResetCube);
    }

    void ResetValid()
    {
        foreach (var name in LiveDiceRules.DieNames) ColorValid[name] = true;
    }

    public void ResetCube()
    {
        if (MaxThrows > 0 && ThrowsDone >= MaxThrows || !Advance())
        {
            EndRun();
            return;
        }
        var groups = new[] { rotateIndex1, rotateIndex2, rotateIndex3 };
        var dice = Dice.ToArray();
        for (var i = 0; i < dice.Length; i++)
        {
            var triple = Groups[groups[i]][Picks.Next(4)];
            var angles = new Vector3(Signed(triple[0]), Signed(triple[1]), Signed(triple[2]));
            name2Rotate[dice[i].Name] = angles;
            dice[i].SendMessage("ResetCubePos", Tablemate.Engine.Euler.ToQuaternion(angles));
        }
        boxlb?.SendMessage("ResetPostion");
        var serial = ++throwSerial;
        this.After(ThrowTimeoutSeconds, () => DropIfStalled(serial));
    }

    static float Signed(int degrees) => degrees > 180 ? degrees - 360 : degrees;

    /// <summary>The odometer: force row fastest, then the groups of "cube2", "cube1", "cube"; false when it has run out.</summary>
    bool Advance()
    {
        if (++forceIndex < 6) return true;
        forceIndex = 0;
        if (++rotateIndex3 < 6) return true;
        rotateIndex3 = 0;
        if (++rotateIndex2 < 6) return true;
        rotateIndex2 = 0;
        return ++rotateIndex1 < 6;
    }

    public void ResetCubeFinish(string name)
    {
        ready.Add(name);
        if (ready.Count < 3) return;
        ready.Clear();
        this.After(1, DelayStart);
        this.After(1, RestartGame);
    }

    public void DelayStart()
    {
        boxlb?.SendMessage("OnStart");
        var dice = Dice.ToArray();
        for (var i = 0; i < dice.Length; i++) dice[i].SendMessage("ApplyForce", (float)ForceRows[forceIndex][i]);
    }

    public void RestartGame()
    {
        foreach (var n in Dice) n.SendMessage("RestartGame");
    }

    public void OnCollisionFloor(string name) => onFloor.Add(name);

    public void RecordCubeEndColor(string report)
    {
        if (IsFinished) return;
        if (!LiveDiceRules.TryParseEndReport(report, out var name, out var color, out var flat))
        {
            Logger.Error($"[ThrowTableBuilder.RecordCubeEndColor] not a 'name,color[angle' report: '{report}'");
            return;
        }
        if (!name2Color.TryAdd(name, color))
        {
            Logger.Error($"{name}==error==={color}=====reported twice in one throw===={flat}");
            EndRun();
            return;
        }
        ColorValid[name] = flat;
        ended.Add(name);
        if (ended.Count == 3) Judge();
    }

    void Judge()
    {
        ThrowsDone++;
        throwSerial++;
        var colors = LiveDiceRules.DieNames.Select(n => name2Color.GetValueOrDefault(n, "")).ToArray();
        if (onFloor.Count == 3 && ColorValid.Values.All(v => v)) Store(colors);
        else Logger.Log($"======invalidresult!!!!!!!!!!!!!!!!!!!:{colors[0]}=color1={colors[1]}=color2={colors[2]}");
        NextThrow();
    }

    void Store(string[] colors)
    {
        var setting = new InfoListItem
        {
            InfoItems = LiveDiceRules.DieNames.Select((n, i) => new InfoItem
            {
                AddForce = ForceRows[forceIndex][i],
                Rotation = new ItemRotation { x = name2Rotate[n].X, y = name2Rotate[n].Y, z = name2Rotate[n].Z },
            }).ToList(),
        };
        var entry = resultInfo.ResultData.FirstOrDefault(e => DiceColors.SameColors(e.Colors, colors));
        if (entry != null)
        {
            entry.InfoList.Add(setting);
            return;
        }
        resultInfo.ResultData.Add(new ResultData { Color1 = colors[0], Color2 = colors[1], Color3 = colors[2], InfoList = [setting] });
        infoIndex++;
    }

    void NextThrow()
    {
        name2Rotate.Clear();
        name2Color.Clear();
        ended.Clear();
        onFloor.Clear();
        ResetValid();
        ResetCube();
    }

    void DropIfStalled(int serial)
    {
        if (serial != throwSerial || IsFinished) return;
        Logger.Warning($"[ThrowTableBuilder] throw {ThrowsDone + 1} did not end within {ThrowTimeoutSeconds} s; dropped");
        ThrowsDone++;
        foreach (var n in Dice) n.SendMessage("RestartGame");
        NextThrow();
    }

    void EndRun()
    {
        if (IsFinished) return;
        IsFinished = true;
        StopAllTasks();
        try
        {
            resultInfo.WriteFile(Path.Combine(DataPath, TableFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error($"[ThrowTableBuilder] cannot write {TableFile}: {e.Message}");
            Failed = true;
            return;
        }
        Logger.Warning("===============RECORD!!! END!!=====");
        Node.SendMessage("StartCheck");
    }
}
