/*
 * Runs two flows over the same three dice. Roll throws them with real physics; FixedUpdate then
 * records a frame per step and judges the throw once the dice rest, and GetAnimData hands out the
 * record. DoRestar turns the models to the wanted colors and BeginReAni starts a replay, which
 * Update advances by elapsed time until it finishes in End. State tells which flow is active; in a
 * pre-simulated scene the worker thread writes it, so callers should read GameState.
 */
using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Physics;

namespace Tablemate.Client.ColorGame;

/// <summary>
/// Roll enters Playing, which FixedUpdate leaves for End (every die passes IsCorrectEnd), Failed
/// (at rest, but one does not) or FatalError (past the time limit). A replay runs as RoomPlaying
/// and finishes as End.
/// </summary>
public enum ColorGameState
{
    NotStart = 0,
    Playing = 1,
    End = 2,
    Failed = 3,
    FatalError = 4,
    RoomPlaying = 5,
}

/// <summary>
/// The color game scene: records throws step by step and replays a record frame by frame with any three colors on
/// top. A hidden copy lives in an engine of its own, whose frames a worker thread runs until the throw is judged.
/// </summary>
[LuaClass("ColorGameScene")]
public sealed class ColorGameScene : Behaviour
{
    public const float JudgeAfterSeconds = 3f;
    public const float GiveUpAfterSeconds = 15f;
    public const float TimeoutSeconds = 20f;
    public const float ThrowDownForce = -18f;

    public Vector3 PosLeft, PosMid, PosRight;
    internal ColorGameDie? CubeLeft, CubeMid, CubeRight;
    internal DiceTableRail? handDrail;
    internal ColorGameState State;
    internal float timePassed;
    internal PhysicsAnimData curAnimData = new();
    public Node? cubeParent, topLight, flatLight, leftObj, midObj, rightObj, handDrailObj;
    internal PhysicsAnimData? lastAniData;
    internal float lastAniBeginTime;
    internal UIEventHandle? uievent;
    internal int lastAniIdx;
    internal bool isReAnimateing;

    ThrowReplay? replay;
    /// <summary>
    /// Volatile because the caller's thread and the worker both use them: the worker clears
    /// simulating, Discard sets discarded.
    /// </summary>
    volatile bool simulating, discarded;
    Task? simulation;

    /// <summary>Draws the throw forces and the idle faces; seed it to repeat a throw.</summary>
    public Random Dice { get; set; } = new();

    /// <summary>A hidden copy in an engine of its own: each throw runs to its end on a worker thread.</summary>
    public bool PreSimulated { get; set; }

    /// <summary>The state scripts see; a throw running on a worker shows as Playing until it is judged.</summary>
    public ColorGameState GameState
    {
        get => simulating ? ColorGameState.Playing : State;
        set => State = value;
    }

    /// <summary>
    /// Skips dice that are not bound, so it can yield fewer than three; checks that need the full
    /// set count it.
    /// </summary>
    IEnumerable<ColorGameDie> Dice3 => new[] { CubeLeft, CubeMid, CubeRight }.OfType<ColorGameDie>();

    protected override void Awake() => InitScene();

    public void InitScene()
    {
        CubeLeft = Bind(CubeLeft, leftObj, PosLeft);
        CubeMid = Bind(CubeMid, midObj, PosMid);
        CubeRight = Bind(CubeRight, rightObj, PosRight);
        handDrail = handDrailObj?.GetComponent<DiceTableRail>();
    }

    /// <summary>
    /// Sends the previously bound die home first, then binds the one found on the node; null when
    /// the node is missing or carries no die.
    /// </summary>
    static ColorGameDie? Bind(ColorGameDie? bound, Node? node, Vector3 origin)
    {
        bound?.ResetToOrigin();
        var cube = node?.GetComponent<ColorGameDie>();
        if (cube != null) cube.OriginPos = origin;
        return cube;
    }

    public void StartGame()
    {
        // Two draws per die, its X and Z, in the order left, mid, right; the downward part is
        // fixed.
        var r = new float[6];
        for (var i = 0; i < r.Length; i++) r[i] = GetRandomForceValue(Dice);
        Roll(new Vector3(r[0], ThrowDownForce, r[1]), new Vector3(r[2], ThrowDownForce, r[3]), new Vector3(r[4], ThrowDownForce, r[5]));
    }

    /// <summary>A force component from -1.999 to 2, never 0.</summary>
    public static float GetRandomForceValue() => GetRandomForceValue(Random.Shared);

    /// <summary>
    /// The upper bound is exclusive, so draws run from 1 to 3999.
    /// </summary>
    public static float GetRandomForceValue(Random random) => ForceFromDraw(random.Next(1, 4000));

    /// <summary>The force for the draw n (1 to 3999): n / 1000, folded to 2 - x above 2.</summary>
    public static float ForceFromDraw(int n)
    {
        // 1500 gives 1.5 and 2000 gives 2, while 2500 gives 2 - 2.5 = -0.5 and 3999 gives -1.999.
        var x = n / 1000f;
        return x > 2 ? 2 - x : x;
    }

    public void Roll(Vector3 lf, Vector3 mf, Vector3 rf)
    {
        if (simulating || discarded)
        {
            Logger.Error(discarded ? "[ColorGameScene.Roll] this hidden scene was discarded" : "[ColorGameScene.Roll] a throw is still running in this scene");
            return;
        }
        // A replay still running would end this throw's state when it finishes.
        isReAnimateing = false;
        // A new record rather than a cleared one, so a record already handed out by GetAnimData
        // keeps its frames.
        curAnimData = new PhysicsAnimData();
        State = ColorGameState.Playing;
        timePassed = 0;
        // Reset comes before start for each die: ResetToOrigin holds the body, and StartGame
        // releases it and applies the force.
        CubeLeft?.ResetToOrigin();
        CubeLeft?.StartGame(lf);
        CubeMid?.ResetToOrigin();
        CubeMid?.StartGame(mf);
        CubeRight?.ResetToOrigin();
        CubeRight?.StartGame(rf);
        handDrail?.ResetPostion();
        handDrail?.OnStart();
        // Stores the start poses at time 0, before a worker can begin adding frames to the same
        // record.
        RecordFrame();
        if (PreSimulated) RunToEndOnWorker();
    }

    void RunToEndOnWorker()
    {
        // Set before the task starts, so a second Roll is refused and GameState shows Playing from
        // this moment on.
        simulating = true;
        var engine = Engine;
        simulation = Task.Run(() =>
        {
            try
            {
                engine.MakeCurrent();
                while (State == ColorGameState.Playing && !discarded)
                    engine.RunFrame(engine.Time.FixedDeltaTime);
            }
            catch (Exception e)
            {
                Logger.Error($"[ColorGameScene] hidden throw failed: {e}");
                // Without this the state would stay Playing with no loop left to end it.
                State = ColorGameState.FatalError;
            }
            finally
            {
                // Cleared after the last write to State and the record, so GetAnimData returns
                // null until the worker is done with both.
                simulating = false;
            }
        });
    }

    /// <summary>Waits for a throw running on a worker (tests and tools).</summary>
    public bool WaitForThrow(TimeSpan timeout) => simulation?.Wait(timeout) ?? true;

    public bool IsDiscarded => discarded;

    /// <summary>Ends a hidden copy: stops its throw at the next frame and frees its physics world.</summary>
    public void Discard()
    {
        // The flag goes first so that the loop ends; the wait then makes sure no frame is running
        // when the physics world is released.
        discarded = true;
        simulation?.Wait();
        PhysicsWorld.Release(Engine);
    }

    public void RecordFrame()
    {
        var frame = new AnimFrame { time = timePassed, used = false };
        if (CubeLeft != null) (frame.lp, frame.lr) = (CubeLeft.Transform.LocalPosition, CubeLeft.Transform.LocalRotation);
        if (CubeMid != null) (frame.mp, frame.mr) = (CubeMid.Transform.LocalPosition, CubeMid.Transform.LocalRotation);
        if (CubeRight != null) (frame.rp, frame.rr) = (CubeRight.Transform.LocalPosition, CubeRight.Transform.LocalRotation);
        frame.isCollision = Dice3.Any(c => c.isCollision);
        // Cleared once read, so a contact marks only the next recorded frame and is not repeated
        // on those after it.
        foreach (var c in Dice3) c.isCollision = false;
        curAnimData.frames.Add(frame);
    }

    protected override void FixedUpdate()
    {
        // Time runs on in every state, not just Playing, because IsTimeout reads it after the
        // throw has been judged.
        timePassed += Engine.Time.FixedDeltaTime;
        if (State != ColorGameState.Playing) return;
        RecordFrame();
        // Rest is not tested in the first 3 seconds, though frames are already recorded.
        if (timePassed < JudgeAfterSeconds) return;
        if (timePassed > GiveUpAfterSeconds)
        {
            // Rebinding also sends the dice back to their origins.
            InitScene();
            State = ColorGameState.FatalError;
            return;
        }
        if (!IsStopped()) return;
        if (IsCorrectEnd())
        {
            // IsCorrectEnd has just required all three dice, so none is null here. The order left,
            // mid, right is the one DoRestar indexes.
            curAnimData.top = [CubeLeft!.GetEndTopPanel(), CubeMid!.GetEndTopPanel(), CubeRight!.GetEndTopPanel()];
            State = ColorGameState.End;
        }
        else State = ColorGameState.Failed;
    }

    /// <summary>
    /// The count matters because All is true for an empty sequence: a scene without dice would
    /// otherwise count as stopped.
    /// </summary>
    public bool IsStopped() => Dice3.Count() == 3 && Dice3.All(c => c.IsStopped());

    public bool IsCorrectEnd() => Dice3.Count() == 3 && Dice3.All(c => c.IsCorrectEnd());

    public bool IsTimeout() => timePassed > TimeoutSeconds && IsStopped();

    /// <summary>
    /// A finished replay also ends in End; the record returned is still that of the last Roll, not
    /// the replayed one.
    /// </summary>
    public PhysicsAnimData? GetAnimData() => GameState == ColorGameState.End ? curAnimData : null;

    public bool isGameStop() => GameState == ColorGameState.End;

    /// <summary>
    /// Colors come as "left,mid,right". Without a usable record it goes straight to End, so a
    /// caller polling for the end is not left waiting.
    /// </summary>
    public void DoRestar(PhysicsAnimData? data, string colorList)
    {
        uievent ??= Node.GetComponent<UIEventHandle>();
        var colors = (colorList ?? "").Split(',');
        if (data == null)
        {
            State = ColorGameState.End;
            return;
        }
        if (data.frames.Count < ThrowReplay.MinimumFrames)
        {
            Logger.Error($"[ColorGameScene.DoRestar] a record needs at least {ThrowReplay.MinimumFrames} frames, this one has {data.frames.Count}; nothing replayed");
            State = ColorGameState.End;
            return;
        }
        if (colors.Length != 3)
            Logger.Error($"[ColorGameScene.DoRestar] expected three colors, got '{colorList}'");
        var cubes = new[] { CubeLeft, CubeMid, CubeRight };
        // Turns each model so its color lies on the panel the record ended on; the recorded motion
        // stays as it is. With "red,blue" the third die gets "", which ResetCubeModel reports as
        // an error.
        for (var i = 0; i < 3; i++)
            cubes[i]?.ResetCubeModel(i < colors.Length ? colors[i].Trim() : "", data.top[i]);
        handDrail?.ResetPostion();
        State = ColorGameState.RoomPlaying;
        BeginReAni(data);
    }

    public void BeginReAni(PhysicsAnimData data)
    {
        try
        {
            replay = new ThrowReplay(data);
        }
        catch (ArgumentException e)
        {
            Logger.Error($"[ColorGameScene.BeginReAni] {e.Message}");
            State = ColorGameState.End;
            return;
        }
        isReAnimateing = true;
        // Replay time is measured from here, on the engine's clock.
        lastAniBeginTime = (float)Engine.Time.Time;
        lastAniData = data;
        lastAniIdx = 0;
        // This class never puts the solid colliders back, so the dice stay without them after the
        // replay.
        foreach (var c in Dice3) c.RemoveHull();
        handDrail?.OnStart();
        Show(replay.First);
    }

    protected override void Update()
    {
        if (isReAnimateing) DoReAni();
    }

    public void DoReAni()
    {
        if (replay == null || !isReAnimateing) return;
        // Passes the elapsed time rather than a frame count, so playback speed does not depend on
        // how often Update runs.
        var step = replay.Advance((float)Engine.Time.Time - lastAniBeginTime, out var poses, out var cue);
        lastAniIdx = replay.Index;
        if (step == ReplayStep.Finished)
        {
            // End exactly on the recorded rest pose, which the top panels were read from.
            Show(replay.Last);
            isReAnimateing = false;
            State = ColorGameState.End;
            return;
        }
        if (step != ReplayStep.Moved) return;
        Show(poses);
        // The contact cue follows the pose it belongs to.
        if (cue) uievent?.HandleCollisionEnter();
    }

    void Show(DicePoses poses)
    {
        CubeLeft?.DoReAni(poses.Left, poses.LeftRotation);
        CubeMid?.DoReAni(poses.Mid, poses.MidRotation);
        CubeRight?.DoReAni(poses.Right, poses.RightRotation);
    }

    /// <summary>
    /// Switches both lights and, whether entering or leaving, draws new idle faces.
    /// </summary>
    public void SetIsGameRoom(bool isInRoom)
    {
        topLight?.SetActive(isInRoom);
        flatLight?.SetActive(isInRoom);
        SetRandomCube();
    }

    public void SetRandomCube()
    {
        var picks = new (int Panel, string Color)[3];
        // Panels are 1 to 6 and color indexes 0 to 5. These six draws come from the same Dice as
        // the throw forces, so with a seed an extra call changes the throws that follow.
        for (var i = 0; i < 3; i++)
            picks[i] = (Dice.Next(1, 7), DiceColors.Names[Dice.Next(0, 6)]);
        CubeLeft?.ResetCubeModel(picks[0].Color, picks[0].Panel);
        CubeMid?.ResetCubeModel(picks[1].Color, picks[1].Panel);
        CubeRight?.ResetCubeModel(picks[2].Color, picks[2].Panel);
    }

    public void ResetCube2Random()
    {
        foreach (var c in Dice3) c.ResetToOrigin();
        handDrail?.ResetPostion();
        SetRandomCube();
    }

    public string GetFrameData(PhysicsAnimData? data) => data?.ToFrameText() ?? "";
}
