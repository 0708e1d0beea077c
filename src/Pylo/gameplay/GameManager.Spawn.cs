using Pylo.Platform.Tweens;
using Pylo.Rules;

namespace Pylo;

public partial class GameManager
{
    /// <summary>Seconds a background fade lasts; blocks spawned meanwhile leave the background alone.</summary>
    public const float BACKGROUND_FADE = TowerRules.BackgroundFade;

    /// <summary>Slide duration for block n before the random offset, clamped to the limit.</summary>
    public float BaseDuration(int n) => Rules.Tower.BaseDuration(n);

    /// <summary>Shows a block the rules put above the tower: its object, its colour, the background fade it starts.</summary>
    void IMatchEvents.Spawned(in Spawn spawn, int? gain)
    {
        int n = spawn.Index;
        go = EngineObject.Instantiate(cubeTemplate, spawnParent.Transform);
        go.Name = "Cube_" + n;

        if (spawn.Turn == ColourTurn.FirstOfRun)
        {
            SetBlockColor(lastCube, colorFrom);
            colorTo = Utils.ToColor(spawn.Colour);
        }
        else if (spawn.Turn == ColourTurn.Next)
        {
            colorFrom = colorTo;
            colorTo = Utils.ToColor(spawn.Colour);
        }
        var color = Color.LerpUnclamped(colorFrom, colorTo, (n % stepColor) / (float)(stepColor - 1));
        SetBlockColor(go, color);

        if (spawn.FadeDarkHue is int hue)
        {
            var dark = Utils.DarkColor(hue);
            Tweens.Kill(materialBackground);
            Tweens.Kill(materialForeground);
            materialBackground.DOColor(color, "_Color2", BACKGROUND_FADE);
            materialForeground.DOColor(new Color(dark.R, dark.G, dark.B, 0f), "_Color2", BACKGROUND_FADE);
        }

        go.Transform.Position = spawn.Position;
        go.Transform.LocalScale = spawn.Scale;
        canvasManager?.SetScore2(n + 1, lastScaleXRate, lastScaleZRate, perfectStack);
    }
}
