using Tablemate.Engine;

namespace Tablemate.Client.ColorGame;

/// <summary>
/// Checks a throw table: replays every stored start setting on the live-physics table and separates the settings that
/// give their entry's colors again from those that do not.
/// </summary>
public sealed class ThrowTableChecker : Behaviour
{
    public const string KeptFile = "colorgametestonesmore.json";
    public const string FailedFile = "colorgameerrordata.json";

    public ResultInfo curResult = new();
    public ResultInfo newResult = new();
    public int nowColorIdx, nowPosIdx, colorIdxTotal;
    public bool isRunTest, isRunning;
    public Dictionary<string, bool> isCubeEnd = [];
    public Dictionary<string, string> cubeColors = [];

    Node? cubeObj, cube1Obj, cube2Obj, boxlb;

    /// <summary>Folder of the table files; the data root unless a tool says otherwise.</summary>
    public string DataPath { get => dataPath ?? ClientServices.Current.Folders.DataPath; set => dataPath = value; }
    string? dataPath;
    public bool IsFinished { get; private set; }
    /// <summary>The check could not read its table or write its results.</summary>
    public bool Failed { get; private set; }
    public int SettingsChecked { get; private set; }
    /// <summary>Off for a check of part of a table, whose results are merged with the other parts' before they are written.</summary>
    public bool WritesResults { get; set; } = true;

    IEnumerable<Node> Dice => new[] { cubeObj, cube1Obj, cube2Obj }.OfType<Node>();

    public void StartCheck()
    {
        if (ReadTable(DataPath) is { } table) StartCheck(table);
        else IsFinished = Failed = true;
    }

    /// <summary>The table of <paramref name="dataPath"/> (made empty when missing), or none, logged, when it cannot be read.</summary>
    public static ResultInfo? ReadTable(string dataPath)
    {
        var path = Path.Combine(dataPath, ThrowTableBuilder.TableFile);
        var table = new ResultInfo();
        try
        {
            if (!File.Exists(path)) File.WriteAllText(path, "");
            table.Load(File.ReadAllText(path));
            return table;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Logger.Error($"[ThrowTableChecker.StartCheck] cannot read {ThrowTableBuilder.TableFile}: {e.Message}");
            return null;
        }
    }

    /// <summary>Checks the settings of <paramref name="table"/>, which becomes <see cref="curResult"/>.</summary>
    public void StartCheck(ResultInfo table)
    {
        curResult = table;
        colorIdxTotal = curResult.ResultData.Count;
        newResult = new ResultInfo
        {
            ResultData = curResult.ResultData.Select(e => new ResultData { Color1 = e.Color1, Color2 = e.Color2, Color3 = e.Color3 }).ToList(),
        };
        cubeObj = Engine.Find("cube");
        cube1Obj = Engine.Find("cube1");
        cube2Obj = Engine.Find("cube2");
        boxlb = Engine.Find("boxlb");
        nowColorIdx = nowPosIdx = 0;
        SkipEmptyEntries();
        if (nowColorIdx >= colorIdxTotal) Finish();
        else isRunTest = true;
    }

    protected override void Update()
    {
        if (isRunTest)
        {
            isRunTest = false;
            TestCurrent();
        }
        else if (isRunning && Dice.All(n => DiceTableLayout.Speed(n) <= 0))
        {
            if (nowColorIdx < colorIdxTotal) AskColors();
            else Finish();
        }
    }

    void TestCurrent()
    {
        var setting = curResult.ResultData[nowColorIdx].InfoList[nowPosIdx];
        var dice = Dice.ToArray();
        for (var i = 0; i < dice.Length; i++) dice[i].SendMessage("ResetCubeInfo", setting.InfoItems[i]);
        boxlb?.SendMessage("ResetPostion");
        isCubeEnd.Clear();
        cubeColors.Clear();
        this.After(0.5f, () =>
        {
            boxlb?.SendMessage("OnStart");
            foreach (var n in Dice) n.SendMessage("DoStart");
        });
        this.After(1f, () => isRunning = true);
    }

    void AskColors()
    {
        isRunning = false;
        foreach (var n in Dice) n.SendMessage("RunTest");
    }

    public void RunTestTopColor(string answer)
    {
        var comma = answer?.IndexOf(',') ?? -1;
        if (comma < 0)
        {
            Logger.Error($"[ThrowTableChecker.RunTestTopColor] not a 'name,color' answer: '{answer}'");
            return;
        }
        var name = answer![..comma];
        cubeColors[name] = answer[(comma + 1)..];
        isCubeEnd[name] = true;
        if (isCubeEnd.Count < 3) return;
        var entry = curResult.ResultData[nowColorIdx];
        var thrown = LiveDiceRules.DieNames.Select(n => cubeColors.GetValueOrDefault(n, "")).ToArray();
        SettingsChecked++;
        if (DiceColors.SameColors(entry.Colors, thrown)) nowPosIdx++;
        else
        {
            newResult.ResultData[nowColorIdx].InfoList.Add(entry.InfoList[nowPosIdx]);
            entry.InfoList.RemoveAt(nowPosIdx);
        }
        SkipEmptyEntries();
        if (nowColorIdx < colorIdxTotal) isRunTest = true;
        else Finish();
    }

    void SkipEmptyEntries()
    {
        while (nowColorIdx < colorIdxTotal && nowPosIdx >= curResult.ResultData[nowColorIdx].InfoList.Count)
        {
            nowColorIdx++;
            nowPosIdx = 0;
        }
    }

    void Finish()
    {
        if (IsFinished) return;
        IsFinished = true;
        isRunning = false;
        if (WritesResults) Failed = !WriteResults(DataPath, curResult, newResult);
    }

    /// <summary>Writes the settings that repeated their colors and those that did not; false, logged, when it cannot.</summary>
    public static bool WriteResults(string dataPath, ResultInfo kept, ResultInfo failed)
    {
        try
        {
            kept.WriteFile(Path.Combine(dataPath, KeptFile));
            failed.WriteFile(Path.Combine(dataPath, FailedFile));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error($"[ThrowTableChecker] cannot write the checked tables: {e.Message}");
            return false;
        }
    }
}
