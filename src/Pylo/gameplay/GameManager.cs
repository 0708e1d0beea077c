using Pylo.Platform.Tweens;

namespace Pylo;

/// <summary>
/// The tower: a block slides alternately along X and Z above the top block; a tap stops it, the
/// overlap stays as the new top and the overhang falls away; a near miss within the tolerance
/// snaps on whole. Reports floors and falls to the in-game screen, which referees the match.
/// </summary>
public partial class GameManager : HelvoHelper
{
    public Template cubeTemplate = null!;
    public Material materialBackground = null!;
    public Material materialForeground = null!;
    public float scaleY = 0.15f;
    public GameObject lastCube = null!;
    public Color colorFrom;
    public Color colorTo;
    public GameObject spawnParent = null!;
    public SetColorPodium podium = null!;
    public int stepColor = 4;
    public float perfectStackSensibility = 0.07f;
    public bool isAutoPlay;
    public int perfectStackSoundCount;
    public bool perfectStack;
    public float lastScaleXRate;
    public float lastScaleZRate;
    public Tween? sequence;
    /// <summary>Slide duration in seconds for the first five blocks.</summary>
    public float START_BLOCK_SPEED = 2.0f;
    /// <summary>Shortest slide duration in seconds.</summary>
    public float LIMIT_BLOCK_SPEED = 0.4f;
    int _cubeStep5;
    float _addCubeSpeed;
    int _count;
    public Tween? tween;
    public bool isGameOver;
    public Vector3 initlastCubeScale;
    public Vector3 initCameraPosition;
    public GameObject? go;

    Routine? _routine;

    int Count
    {
        get => _count;
        set
        {
            canvasManager?.SetScore2(value, lastScaleXRate, lastScaleZRate, perfectStack);
            _count = value;
        }
    }

    bool isSpawned => tween != null;

    /// <summary>Blocks spawned in this run (for tests and tools).</summary>
    public int SpawnedCount => _count;

    protected override void Awake()
    {
        initlastCubeScale = lastCube.Transform.LocalScale;
        Init();
    }

    public void Init()
    {
        foreach (var child in spawnParent.Transform.Children.ToArray()) EngineObject.Destroy(child.GameObject);
        ForgetCutPieces();
        Utils.InitColor();
        sequence?.Kill();
        colorFrom = Utils.GetRandomColor();
        colorTo = Utils.GetRandomColor();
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
        Count = 0;
        _cubeStep5 = 0;
        _addCubeSpeed = 0;
        StartRunClock();
        _routine = StartRoutine(Run());
    }

    /// <summary>
    /// A tap: queued, and applied at the next fixed step, whatever its source (mouse, key, script,
    /// player). While a tap script plays, its taps stand in for the player's, which are ignored.
    /// </summary>
    public void TouchButtonEvent(bool isTouch)
    {
        if (!isTouch || tween == null || tapScript != null) return;
        _tapQueued = true;
    }

    public void SetGameOver()
    {
        _tapQueued = false;
        endStep = Step;
        isGameOver = true;
        StopRoutine(_routine);
        _routine = null;
        tween?.Kill();
        tween = null;
        ResetPitch();
    }

    public void ReSize() => lastCube.Transform.DOScale(new Vector3(1, scaleY, 1), 0.5f);

    IEnumerator Run()
    {
        while (true)
        {
            // The auto play stops blocks in the fixed step, as a tap would be applied.
            if (tween == null) SpawnNewCube();
            yield return null;
        }
    }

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
