using Pylo.Platform.Tweens;

namespace Pylo;

public partial class GameManager
{
    /// <summary>Seconds a background fade lasts; blocks spawned meanwhile leave the background alone.</summary>
    public const float BACKGROUND_FADE = 5f;
    /// <summary>The tower's step from which a spawned block starts a new background fade.</summary>
    int _fadeEndStep = int.MinValue;

    /// <summary>Slide duration for block n before the random offset, clamped to the limit.</summary>
    public float BaseDuration(int n) => START_BLOCK_SPEED - 0.04f * START_BLOCK_SPEED * (n / 5);

    void SpawnNewCube()
    {
        int n = Count;
        go = EngineObject.Instantiate(cubeTemplate, spawnParent.Transform);
        go.Name = "Cube_" + n;

        if (n == 0)
        {
            SetBlockColor(lastCube, colorFrom);
            colorTo = Utils.GetRandomColor();
        }
        else if (n % stepColor == 0)
        {
            colorFrom = colorTo;
            colorTo = Utils.GetRandomColor();
        }
        var color = Color.LerpUnclamped(colorFrom, colorTo, (n % stepColor) / (float)(stepColor - 1));
        SetBlockColor(go, color);

        // The fade is drawn on the frame's time, but whether one runs decides a draw on the match's
        // generator, and with it every later slide: it is judged on the tower's clock.
        int step = _runStartPending ? _slideBase : Step;
        if (step >= _fadeEndStep)
        {
            _fadeEndStep = step + (int)MathF.Round(BACKGROUND_FADE / Time.FixedDeltaTime);
            var dark = Utils.GetRandomDarkColor();
            Tweens.Kill(materialBackground);
            Tweens.Kill(materialForeground);
            materialBackground.DOColor(color, "_Color2", BACKGROUND_FADE);
            materialForeground.DOColor(new Color(dark.R, dark.G, dark.B, 0f), "_Color2", BACKGROUND_FADE);
        }

        var p = lastCube.Transform.Position;
        go.Transform.Position = n % 2 == 0
            ? new Vector3(p.X - 2, scaleY * (n + 1), p.Z)
            : new Vector3(p.X, scaleY * (n + 1), p.Z + 2);
        go.Transform.LocalScale = lastCube.Transform.LocalScale;

        int s = n / 5;
        float d = BaseDuration(n);
        if (_cubeStep5 < s)
        {
            _cubeStep5 = s;
            if (s >= 1)
                _addCubeSpeed = s % 2 == 1
                    ? BF_Util.RandomRange(-0.05f * START_BLOCK_SPEED, 0f)
                    : BF_Util.RandomRange(0f, 0.05f * START_BLOCK_SPEED);
        }
        d += _addCubeSpeed;
        if (d < LIMIT_BLOCK_SPEED) d = LIMIT_BLOCK_SPEED;

        Count = n + 1;

        var t = (n + 1) % 2 == 1 ? go.Transform.DOMoveX(2f, d) : go.Transform.DOMoveZ(-2f, d);
        tween = t.SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).OnKill(DOSize);
        BeginSlide();
    }
}
