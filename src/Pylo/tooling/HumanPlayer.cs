using System.Globalization;
using Pylo.Platform.Input;

namespace Pylo;

/// <summary>
/// A seeded player with a human reaction model, for tests, benchmarks and demos. It watches the
/// sliding block, aims at the moment it crosses the top block's centre and taps with a timing
/// error drawn per block; now and then it hesitates and lets a pass go by. The taps are Space
/// presses fed through the host's scripted input, so a tap reaches the game exactly as a key
/// press does, on the frame it lands. It also presses through the tutorial.
/// </summary>
public class HumanPlayer : Component
{
    /// <summary>How a human plays: <paramref name="Skill"/> from 0 (clumsy) to 1 (sharp).</summary>
    public sealed record Profile(float Skill)
    {
        public const float DefaultSkill = 0.5f;

        /// <summary>Standard deviation of the tap's timing error, in seconds (60 ms clumsy … 8 ms sharp).</summary>
        public float TimingSigma => Lerp(0.060f, 0.008f, Skill);
        /// <summary>A constant lean of every tap (late for a clumsy player), in seconds.</summary>
        public float TimingBias => Lerp(0.015f, 0f, Skill);
        /// <summary>Chance per block of letting one pass go by.</summary>
        public float HesitateChance => Lerp(0.20f, 0.03f, Skill);
        /// <summary>Chance per block of a lapse: a tap at an arbitrary moment of the slide.</summary>
        public float LapseChance => Lerp(0.05f, 0.002f, Skill);

        static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

        /// <summary>"human" or "human:SKILL", SKILL a number from 0 to 1; null for anything else.</summary>
        public static Profile? Parse(string text)
        {
            if (text == "human") return new Profile(DefaultSkill);
            if (!text.StartsWith("human:", StringComparison.Ordinal)) return null;
            return float.TryParse(text["human:".Length..], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s is >= 0f and <= 1f
                ? new Profile(s) : null;
        }
    }

    /// <summary>Puts a player on <paramref name="holder"/> (once), seeded from the match's seed.</summary>
    public static HumanPlayer Attach(Component holder, Profile profile, long seed)
    {
        var player = holder.GetComponent<HumanPlayer>() ?? holder.AddComponent<HumanPlayer>();
        player.profile = profile;
        player._rng = new Random(unchecked((int)(seed ^ (seed >> 32)) * 486187739 + 0x5EED));
        return player;
    }

    public Profile profile = new(Profile.DefaultSkill);
    /// <summary>Real seconds a tutorial page is read before its button is clicked.</summary>
    public float readSeconds = 1.2f;
    Random _rng = new(1);

    GameManager? _tower;
    InGame_Ui? _screen;
    ScriptedInput? _script;

    // The block being watched and what the player has made of it.
    GameObject? _block;
    float _lastOffset;
    double _lastTime;
    double _crossing = double.NaN; // clock time the block crosses (or crossed) the target
    float _error;                  // this block's timing error, seconds
    int _passesToLet;
    double _lapseAt = double.NaN;
    int _tappedFrame = -1;

    protected override void Update()
    {
        if (!EngineObject.IsAlive(_screen)) _screen = EngineObject.FindObjectOfType<InGame_Ui>();
        if (_screen == null || _screen.GetStatus() == eInGameStatus.Tutorial) { PressTutorial(); return; }
        if (!EngineObject.IsAlive(_tower)) _tower = _screen._inGameManager;
        var tower = _tower;
        if (tower == null || _screen.GetStatus() != eInGameStatus.Play || !tower.IsSliding || tower.go == null || tower.isGameOver)
        {
            _block = null;
            return;
        }
        var clock = EngineHost.Current.Clock;
        double now = clock.TimeAsDouble;
        int frame = clock.FrameCount;
        if (_tappedFrame >= frame - 1) return; // a tap is on its way

        bool alongX = tower.SpawnedCount % 2 == 1;
        var p = tower.ShownSlidePosition() ?? tower.go.Transform.Position; // as the frame shows it
        var top = tower.lastCube.Transform.Position;
        float offset = alongX ? p.X - top.X : p.Z - top.Z;

        if (tower.go != _block) { NewBlock(tower.go, offset, now, tower); return; }

        double dt = now - _lastTime;
        if (dt <= 0) return;
        float velocity = (offset - _lastOffset) / (float)dt;
        bool approaching = velocity != 0 && MathF.Sign(velocity) == -MathF.Sign(offset);
        if (approaching) _crossing = now + MathF.Abs(offset / velocity);
        else if (MathF.Sign(offset) != MathF.Sign(_lastOffset) && _passesToLet > 0)
        {
            _passesToLet--; // a pass let go by
            _crossing = double.NaN;
        }
        _lastOffset = offset;
        _lastTime = now;

        // The press lands on the next frame and takes effect at the fixed step after it, half a step
        // later on average; tap now if that is the intended moment or later.
        var c = EngineHost.Current.Clock;
        double landsAt = now + c.DeltaTime + c.FixedDeltaTime / 2;
        bool tap = !double.IsNaN(_lapseAt)
            ? landsAt >= _lapseAt
            : _passesToLet == 0 && !double.IsNaN(_crossing) && landsAt >= _crossing + _error;
        if (tap) Tap(frame + 1);
    }

    void NewBlock(GameObject block, float offset, double now, GameManager tower)
    {
        _block = block;
        _lastOffset = offset;
        _lastTime = now;
        _crossing = double.NaN;
        _error = profile.TimingBias + profile.TimingSigma * Gaussian();
        _passesToLet = _rng.NextDouble() < profile.HesitateChance ? 1 : 0;
        // A lapse: the tap comes at a moment of the block's first leg that has nothing to do with where it is.
        float leg = tower.BaseDuration(tower.SpawnedCount - 1);
        _lapseAt = _rng.NextDouble() < profile.LapseChance ? now + 0.2 + _rng.NextDouble() * leg : double.NaN;
    }

    float Gaussian()
    {
        double u1 = 1.0 - _rng.NextDouble(), u2 = _rng.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2));
    }

    void Tap(int frame)
    {
        Script().Key(frame, Key.Space);
        _tappedFrame = frame;
    }

    double _pageSince = -1;
    int _pageStep = -1;

    void PressTutorial()
    {
        var popup = EngineObject.FindObjectOfType<Popup_Tutorial>();
        var button = popup?.btnNext;
        if (popup == null || button == null || !button.IsActiveAndEnabled) { _pageSince = -1; return; }
        var clock = EngineHost.Current.Clock;
        double now = clock.UnscaledTimeAsDouble;
        if (_pageSince < 0 || _pageStep != popup.step) { _pageSince = now; _pageStep = popup.step; return; }
        if (now - _pageSince < readSeconds) return;
        _pageSince = now + 10; // one click per page
        var rt = (RectTransform)button.Transform;
        var canvas = button.GameObject.GetComponentInParent<Canvas>()!.RootCanvas;
        var corners = rt.GetCanvasCorners();
        Script().Click(clock.FrameCount + 1, canvas.CanvasToPicture((corners[0] + corners[2]) / 2));
    }

    /// <summary>The host's scripted input, added beside the device's input the first time.</summary>
    ScriptedInput Script() => _script ??= ScriptedInput.On(EngineHost.Current);
}
