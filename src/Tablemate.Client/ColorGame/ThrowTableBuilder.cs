using System.Numerics;
using Tablemate.Engine;

namespace Tablemate.Client.ColorGame;

/// <summary>
/// Builds the throw table on the live-physics table: throws the three dice from every combination of start
/// orientation groups and force rows, and stores which start settings gave which colors. Each throw's settings come
/// from its index and the seed alone, so a run can cover any stretch of throws and stretches run apart can be merged.
/// </summary>
public sealed class ThrowTableBuilder : Behaviour
{
    public const string TableFile = "colorgametest.json";
    /// <summary>A throw whose dice have not all reported by then is dropped, so one lost die cannot stall the run.</summary>
    public const float ThrowTimeoutSeconds = 20f;
    /// <summary>Every combination of the three dice's groups and the force rows.</summary>
    public const int FullRun = 6 * 6 * 6 * 6;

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
    /// <summary>With the throw's index, picks each die's start rotation within its group.</summary>
    public int Seed { get; set; }
    /// <summary>Index of the run's first throw in the full run.</summary>
    public int FirstThrow { get; set; }
    /// <summary>Stops the run after this many throws (0: up to the end of the full run).</summary>
    public int MaxThrows { get; set; }
    /// <summary>Off for a run whose stored throws are merged with other runs' before a table is written.</summary>
    public bool WritesTable { get; set; } = true;
    /// <summary>The throws stored so far, by index in the full run, in throw order.</summary>
    public List<StoredThrow> Stored { get; } = [];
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
        var index = FirstThrow + ThrowsDone;
        if (MaxThrows > 0 && ThrowsDone >= MaxThrows || index >= FullRun)
        {
            EndRun();
            return;
        }
        SelectThrow(index);
        var picks = new Random(PickSeed(Seed, index));
        var groups = new[] { rotateIndex1, rotateIndex2, rotateIndex3 };
        var dice = Dice.ToArray();
        for (var i = 0; i < dice.Length; i++)
        {
            var triple = Groups[groups[i]][picks.Next(4)];
            var angles = new Vector3(Signed(triple[0]), Signed(triple[1]), Signed(triple[2]));
            name2Rotate[dice[i].Name] = angles;
            dice[i].SendMessage("ResetCubePos", Tablemate.Engine.Euler.ToQuaternion(angles));
        }
        boxlb?.SendMessage("ResetPostion");
        var serial = ++throwSerial;
        this.After(ThrowTimeoutSeconds, () => DropIfStalled(serial));
    }

    static float Signed(int degrees) => degrees > 180 ? degrees - 360 : degrees;

    /// <summary>The odometer: force row fastest, then the groups of "cube2", "cube1", "cube".</summary>
    void SelectThrow(int index)
    {
        forceIndex = index % 6;
        rotateIndex3 = index / 6 % 6;
        rotateIndex2 = index / 36 % 6;
        rotateIndex1 = index / 216;
    }

    static int PickSeed(int seed, int index) => unchecked(seed * 1_000_003 + index);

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
        Stored.Add(new StoredThrow(FirstThrow + ThrowsDone - 1, colors, setting));
        if (resultInfo.Add(colors, setting)) infoIndex++;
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

    /// <summary>Writes the table file; false, logged, when it cannot. Success is logged as the end of the record.</summary>
    public static bool WriteTable(string dataPath, ResultInfo table)
    {
        try
        {
            table.WriteFile(Path.Combine(dataPath, TableFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error($"[ThrowTableBuilder] cannot write {TableFile}: {e.Message}");
            return false;
        }
        Logger.Warning("===============RECORD!!! END!!=====");
        return true;
    }

    void EndRun()
    {
        if (IsFinished) return;
        IsFinished = true;
        StopAllTasks();
        if (!WritesTable) return;
        if (!WriteTable(DataPath, resultInfo))
        {
            Failed = true;
            return;
        }
        Node.SendMessage("StartCheck");
    }
}

/// <summary>A throw whose dice all ended flat on the floor: its index in the full run, its colors and its start setting.</summary>
public sealed record StoredThrow(int Index, string[] Colors, InfoListItem Setting);
