using Pylo.Blueprints;

namespace Pylo.Tests.Ui;

/// <summary>
/// Every text the player reads has a contrast of at least 4.5:1 (WCAG AA) against what is behind
/// it: the panels under it composited over the scene. Over the match's picture the scene may be
/// any colour, so a text there is measured over white and over black; on the title, over its
/// backdrop at the text's height. A dark outline counts as the text's own background.
/// </summary>
[Collection("Game")]
public class TextContrastTests : Match.MatchTest
{
    const double Required = 4.5;

    [Fact]
    public void Every_text_of_the_title_options_and_quit_dialog_reads_at_4_5_to_1()
    {
        BF_PrefsStore.SetInt(Pylo_Constant.KEY_SKILLZ_TOTAL_SCORE + Pylo_Enum.ePlayMode.Life1, 123456);
        GameBlueprints.RegisterAll();
        Scenes.Load("Entry");
        Assert.True(Host.StepUntil(() => BF_UiManager.HasInstance && BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui) != null, 300));
        Host.Step(30);
        var title = (Title_Ui)BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui)!;
        var backdrop = EngineObject.FindObjectsOfType<GradientBackdrop>().First(b => b.IsActiveAndEnabled);
        var failures = new List<string>();
        failures.AddRange(Measure("title", TitleScene(backdrop)));
        title.btnOption.OnClick.Invoke();
        Host.Step(30);
        failures.AddRange(Measure("options", TitleScene(backdrop)));
        title.popupPause.btnClose.OnClick.Invoke();
        BF_PopupManager.Instance.DidInputBack();
        Host.Step(30);
        failures.AddRange(Measure("quit dialog", TitleScene(backdrop)));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void Every_text_of_the_match_pause_and_result_reads_at_4_5_to_1_over_any_picture()
    {
        BF_PrefsStore.SetInt(Pylo_Constant.KEY_BEST_STACK, 3);
        BeginMatch();
        Until(eInGameStatus.Play);
        for (int i = 0; i < 5; i++) { Perfect(); Host.Step(2); }
        var failures = new List<string>();
        Func<float, Color[]> anyPicture = _ => new[] { Color.White, Color.Black, new Color(1f, 0.85f, 0.9f) };
        failures.AddRange(Measure("match", anyPicture));
        Ui.btnPause.OnClick.Invoke();
        Host.Step(30);
        failures.AddRange(Measure("pause", anyPicture));
        Ui.popupPause.OnBtnQuit();
        Until(eInGameStatus.Result, 600);
        Host.Step(200);
        failures.AddRange(Measure("result", anyPicture));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    static Func<float, Color[]> TitleScene(GradientBackdrop backdrop) => v => new[] { backdrop.ColorAt(v) };

    /// <summary>The texts that fall short, with their ratios, in every active canvas's drawing order.</summary>
    internal static IEnumerable<string> Measure(string state, Func<float, Color[]> scene)
    {
        foreach (var canvas in EngineObject.FindObjectsOfType<Canvas>().Where(c => c.IsActiveAndEnabled && c.IsRootCanvas))
        {
            var drawn = new List<Graphic>();
            Collect(canvas.Transform, drawn);
            var root = ((RectTransform)canvas.Transform).GetCanvasCorners();
            float bottom = root.Min(c => c.Y), height = root.Max(c => c.Y) - bottom;
            for (int i = 0; i < drawn.Count; i++)
            {
                if (drawn[i] is not Text t || string.IsNullOrWhiteSpace(t.Value) || t.Color.A < 0.05f) continue;
                // A label that is another's drop shadow is not read on its own.
                if (t.GameObject.Name.EndsWith("Shadow", StringComparison.Ordinal)) continue;
                var centre = Centre(t.RectTransform);
                // Under a popup's veil a text is not meant to be read.
                if (Enumerable.Range(i + 1, drawn.Count - i - 1).Any(j => drawn[j] is Image v && Under(v, centre) >= 0.5f)) continue;
                double worst = double.MaxValue;
                foreach (var s in scene((centre.Y - bottom) / height))
                {
                    var bg = s;
                    for (int j = 0; j < i; j++)
                        if (drawn[j] is Image img && Under(img, centre) is float a && a > 0) bg = Over(img.Color.WithAlpha(a), bg);
                    var fg = Over(t.Color, bg);
                    if (t.GetComponent<TextOutline>() is { } o && o.OutlineColor.A >= 0.75f) bg = Over(o.OutlineColor, bg);
                    worst = Math.Min(worst, Ratio(fg, bg));
                }
                if (worst < Required) yield return $"{state}: {Path(t.Transform)} \"{t.Value}\" {worst:0.00}:1";
            }
        }
    }

    static void Collect(Transform t, List<Graphic> into)
    {
        var go = t.GameObject;
        // The developer panels are for developers only; nobody is meant to read them in play.
        if (!go.ActiveSelf || go.Name == "Cheat") return;
        foreach (var g in go.GetComponents<Graphic>()) if (g.Enabled) into.Add(g);
        foreach (var c in t.Children) Collect(c, into);
    }

    static Vector2 Centre(RectTransform rt)
    {
        var c = rt.GetCanvasCorners();
        return (c[0] + c[1] + c[2] + c[3]) / 4;
    }

    /// <summary>The image's opacity at the point (its colour's alpha times its picture's there), or null when the point is outside it.</summary>
    static float? Under(Image img, Vector2 p)
    {
        var c = img.RectTransform.GetCanvasCorners();
        float x0 = c.Min(v => v.X), x1 = c.Max(v => v.X), y0 = c.Min(v => v.Y), y1 = c.Max(v => v.Y);
        if (p.X < x0 || p.X > x1 || p.Y < y0 || p.Y > y1 || x1 <= x0 || y1 <= y0) return null;
        float a = img.Color.A;
        if (img.Texture is { } tex) a *= tex.Sample((p.X - x0) / (x1 - x0), 1f - (p.Y - y0) / (y1 - y0)).A;
        return a;
    }

    static Color Over(Color top, Color under) =>
        new(top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A), 1f);

    /// <summary>The contrast ratio of two opaque colours (WCAG 2: relative luminance, (L1 + 0.05) / (L2 + 0.05)).</summary>
    internal static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    static double Luminance(Color c)
    {
        static double Lin(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }

    static string Path(Transform t) => t.Parent == null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;
}
