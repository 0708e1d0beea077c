using Pylo.Platform.Tweens;
using Pylo.Rules;

namespace Pylo;

/// <summary>
/// The tower in the scene: it drives the match's rules (<see cref="MatchRules"/>: the slide, the
/// cut, the snap, the clock, the score, the lives) on the fixed steps and shows what they decide:
/// the blocks, the falling pieces, the colours, the sounds and the camera. Reports floors and
/// falls to the in-game screen, which runs the match's announcements and popups.
/// </summary>
public partial class GameManager : HelvoHelper, IMatchEvents
{
    /// <summary>The match's rules, played on the match's generator; this tower shows them.</summary>
    public MatchRules Rules { get; } = new(BF_Util.RandomRangeValue, Time.FixedDeltaTime);

    public Template cubeTemplate = null!;
    public Material materialBackground = null!;
    public Material materialForeground = null!;
    public float scaleY { get => Rules.Tower.ScaleY; set => Rules.Tower.ScaleY = value; }
    public GameObject lastCube = null!;
    public Color colorFrom;
    public Color colorTo;
    public GameObject spawnParent = null!;
    public SetColorPodium podium = null!;
    public int stepColor { get => Rules.Tower.StepColor; set => Rules.Tower.StepColor = value; }
    public float perfectStackSensibility { get => Rules.Tower.PerfectTolerance; set => Rules.Tower.PerfectTolerance = value; }
    public bool isAutoPlay;
    public int perfectStackSoundCount;
    public bool perfectStack;
    public float lastScaleXRate;
    public float lastScaleZRate;
    public Tween? sequence;
    /// <summary>Slide duration in seconds for the first five blocks.</summary>
    public float START_BLOCK_SPEED { get => Rules.Tower.StartSpeed; set => Rules.Tower.StartSpeed = value; }
    /// <summary>Shortest slide duration in seconds.</summary>
    public float LIMIT_BLOCK_SPEED { get => Rules.Tower.LimitSpeed; set => Rules.Tower.LimitSpeed = value; }
    public bool isGameOver;
    public Vector3 initlastCubeScale;
    public Vector3 initCameraPosition;
    public GameObject? go;

    /// <summary>A block slides: it has spawned and no tap has stopped it yet.</summary>
    public bool IsSliding => Rules.Tower.Sliding && go != null;

    /// <summary>Blocks spawned in this run (for tests and tools).</summary>
    public int SpawnedCount => Rules.Tower.Count;

    protected override void Awake()
    {
        initlastCubeScale = lastCube.Transform.LocalScale;
        Init();
    }

    public void Init()
    {
        foreach (var child in spawnParent.Transform.Children.ToArray()) EngineObject.Destroy(child.GameObject);
        ForgetCutPieces();
        Rules.Events = this;
        var start = Rules.ResetTower();
        Utils.InitColor(start.PaletteSaturation, start.PaletteBrightness);
        sequence?.Kill();
        colorFrom = Utils.ToColor(start.From);
        colorTo = Utils.ToColor(start.To);
        lastCube = GameObject.Find("CubeStart")!;
        SetBlockColor(lastCube, colorFrom);

        var clone = EngineObject.Instantiate(lastCube);
        clone.Name = "lastCubeClone";
        clone.Transform.LocalScale = initlastCubeScale;
        clone.Transform.SetParent(spawnParent.Transform, true);
        clone.Transform.LocalScale = initlastCubeScale;
        SetBlockColor(clone, colorFrom);

        lastCube.Transform.LocalScale = new Vector3(1, scaleY, 1);
        isGameOver = false;
        podium.SetColor();
        var cam = Camera.Main;
        cam?.Transform.DOMoveY(initCameraPosition.Y, 0f);
    }

    public void SetCameraPosition()
    {
        var cam = Camera.Main;
        if (cam != null) initCameraPosition = cam.Transform.Position;
    }

    public void DoStart()
    {
        if (isGameOver)
        {
            canvasManager?.DoRestart();
            return;
        }
        canvasManager?.SetScore2(0, lastScaleXRate, lastScaleZRate, perfectStack);
        StartRun();
    }

    /// <summary>
    /// A tap: queued, and applied at the next fixed step, whatever its source (mouse, key, script,
    /// player). While a tap script plays, its taps stand in for the player's, which are ignored.
    /// </summary>
    public void TouchButtonEvent(bool isTouch)
    {
        if (!isTouch || !IsSliding || tapScript != null) return;
        _tapQueued = true;
    }

    /// <summary>The run ends where it stands, no block placed (a tool's or a test's end of play).</summary>
    public void SetGameOver()
    {
        Rules.StopRun();
        Stopped();
    }

    /// <summary>The player gives the match up (the pause popup's button).</summary>
    public void GiveUp() => Rules.GiveUp();

    /// <summary>The rules ended the match: time ran out, or it was given up (the player, or the replay of one who did).</summary>
    void IMatchEvents.Ended(MatchEnd end)
    {
        Stopped();
        if (end == MatchEnd.TimeUp) canvasManager?.OnTimeUp();
        else canvasManager?.OnGivenUp();
    }

    void Stopped()
    {
        _tapQueued = false;
        endStep = Rules.EndStep;
        isGameOver = true;
        ResetPitch();
    }

    public void ReSize() => lastCube.Transform.DOScale(new Vector3(1, scaleY, 1), 0.5f);

    static void SetBlockColor(GameObject block, Color c)
    {
        var r = block.GetComponent<MeshRenderer>();
        r?.Material.SetColor("_Color", c);
    }

    // The sliding block and the top block are the ones seen against the sky, which keeps
    // changing: their rims follow it. Blocks below show only their shaded sides.
    protected override void LateUpdate()
    {
        var sky = materialBackground;
        if (sky == null) return;
        var behind = BlockEdge.SkyBehindSlide(sky.GetColor("_Color"), sky.GetColor("_Color2"));
        if (go != null && !go.IsDestroyed) BlockEdge.Apply(go, behind);
        if (lastCube != null && !lastCube.IsDestroyed) BlockEdge.Apply(lastCube, behind);
    }

    static Color GetBlockColor(GameObject block) =>
        block.GetComponent<MeshRenderer>()?.Material.GetColor("_Color") ?? Color.White;

    void ResetPitch()
    {
        var a = audioSource;
        if (a != null) a.Pitch = 1f;
    }
}
