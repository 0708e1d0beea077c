/*
 * Builds the result popup: a dimmed screen, a card with two score lines, the total, a record stamp
 * and the submit button with its time bar, and a cheat button outside the card. BuildResult
 * creates the InGame_PopupResult component early and fills its fields as the parts are made.
 * ScoreLine returns a line and its value text, and SlideIn gives that line its entrance, whose end
 * calls a method on the popup. Animations come paused from Ani; only the glow is set to start by
 * itself.
 */
namespace Pylo.Blueprints;

public static partial class InGameUiBlueprint
{
    /// <summary>
    /// The result popup: floor points and area bonus slide in one after the other (their ends start
    /// the count-up), the total counts up over a highlight, then the submit button and its 10-second bar.
    /// </summary>
    static InGame_PopupResult BuildResult(Transform parent, InGame_Ui ui)
    {
        var root = HudKit.Stretch("PopupResult", parent);
        var dim = root.GameObject.AddComponent<Image>();
        dim.Color = new Color(0.01f, 0.02f, 0.06f, 0.72f);
        dim.RaycastTarget = true;
        root.GameObject.AddComponent<LetterboxTint>();
        // Attached before the contents because ScoreLine writes into its fields through out
        // parameters and the slides subscribe its methods.
        var popup = root.GameObject.AddComponent<InGame_PopupResult>();

        var panel = HudKit.Panel("Panel", root, HudKit.Centre, new Vector2(0, 20), new Vector2(900, 1300), PanelColor, 56f);
        panel.RaycastTarget = true;
        var p = panel.Transform;
        HudKit.Panel("TopStripe", p, HudKit.Top, new Vector2(0, -26), new Vector2(820, 12), HudKit.Gold, 6f);
        HudKit.Label("Text_Title", p, HudKit.Top, new Vector2(0, -130), new Vector2(760, 120), 96f, HudKit.Ink).Value = HudKit.Term("Result_Title");

        // The lines slide in from the card's right edge, clipped to the card's inner margin.
        var lines = HudKit.Rect("Lines", p, HudKit.Centre, new Vector2(0, 315), new Vector2(840, 260));
        lines.GameObject.AddComponent<RectMask>();
        var stackLine = ScoreLine(lines, "StackLine", HudKit.Term("Result_Floor"), 65f, out popup.textStackScore);
        var areaLine = ScoreLine(lines, "AreaLine", HudKit.Term("Result_Area"), -65f, out popup.textAreaScore);
        // Played together, the first slide runs from 0.15 to 0.55 seconds and the second from 0.65
        // to 1.05, so the floor line has landed before the area line moves.
        var stackAni = SlideIn(stackLine, 0.15f);
        stackAni.OnComplete += popup.OnComplete_StackScoreAni;
        var areaAni = SlideIn(areaLine, 0.65f);
        areaAni.OnComplete += popup.OnComplete_AreaScoreAni;
        popup.scoreListAni = new[] { stackAni, areaAni };

        HudKit.Panel("Divider", p, HudKit.Centre, new Vector2(0, 160), new Vector2(720, 4), new Color(1, 1, 1, 0.14f), 2f);
        HudKit.Label("Text_TotalCaption", p, HudKit.Centre, new Vector2(0, 90), new Vector2(720, 70), 50f, new Color(1, 1, 1, 0.7f), shadow: 0)
            .Value = HudKit.Term("Result_Total");

        var glow = HudKit.Panel("TotalBgEffect", p, HudKit.Centre, new Vector2(0, -50), new Vector2(780, 210), new Color(0.45f, 0.55f, 1f, 0.16f), 60f);
        popup.totalBgEffect = glow.GameObject;
        // Loops without end: 0.9 seconds down to an alpha of 0.05, then 0.9 back up to the 0.16 of
        // the panel's colour.
        var breathe = Ani(glow.GameObject, TweenAnimationType.Fade, 0.9f, Ease.InOutSine);
        breathe.EndValueFloat = 0.05f;
        breathe.Loops = -1;
        breathe.LoopType = LoopType.Yoyo;
        breathe.AutoPlay = true;

        // The total's drop shadow is its second label: both always read the same.
        var shade = HudKit.Label("Text_TotalShadow", p, HudKit.Centre, new Vector2(0, -60), new Vector2(860, 220), 168f, new Color(0.55f, 0.3f, 0f, 0.55f), shadow: 0);
        // Made after the shadow so that it draws over it, 10 units higher.
        var total = HudKit.Label("Text_Total", p, HudKit.Centre, new Vector2(0, -50), new Vector2(860, 220), 168f, HudKit.Gold, shadow: 0);
        popup.textTotalScore = new[] { total, shade };

        var record = HudKit.Rect("NewRecord", p, HudKit.Centre, new Vector2(250, -150), new Vector2(360, 84));
        HudKit.MakeRounded(record.GameObject, Color.FromHex("#C0282D"), 42f); // deeper than the danger red: white on it reads
        record.LocalRotation = Mathf.Euler(0, 0, 8f);
        HudKit.Label("Text", record, HudKit.Centre, Vector2.Zero, new Vector2(360, 84), 46f, HudKit.Ink, shadow: 0.25f).Value = HudKit.Term("Result_NewRecord");
        // With IsFrom the end value is the starting scale: the badge shrinks from 2.2 times its
        // size to normal, and OutBack carries it slightly below that before it settles.
        var stamp = Ani(record.GameObject, TweenAnimationType.Scale, 0.35f, Ease.OutBack);
        stamp.UniformScale = true;
        stamp.EndValueFloat = 2.2f;
        stamp.IsFrom = true;
        popup.newRecordAni = stamp;

        popup.btnSubmitScore = HudKit.Btn("Btn_SubmitScore", p, HudKit.Centre, new Vector2(0, -330), new Vector2(680, 160), HudKit.Accent,
            HudKit.Term("Result_Submit"), 66f, Color.FromHex("#0C2A2A"));

        var track = HudKit.Panel("SubmitTimeTrack", p, HudKit.Centre, new Vector2(0, -470), new Vector2(680, 22), new Color(0, 0, 0, 0.45f), 11f);
        var bar = HudKit.Rect("SubmitTimeBar", track.Transform, HudKit.Centre, Vector2.Zero, new Vector2(680, 22)).GameObject.AddComponent<Image>();
        bar.Color = HudKit.Accent;
        // A filled image shows a share of its width by its fill amount, without resizing: 0.5
        // leaves 340 of the 680 units visible, and the dark track shows behind the rest.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.RaycastTarget = false;
        popup.submitTimeBar = bar;
        popup.textAutoSubmit = HudKit.Label("Text_AutoSubmit", p, HudKit.Centre, new Vector2(0, -530), new Vector2(760, 60), 34f, new Color(1, 1, 1, 0.5f), bold: false, shadow: 0);
        popup.textAutoSubmit.Value = HudKit.Term("Result_AutoSubmit");

        // Parented to the screen rather than the card, under one object so that the whole cheat
        // can be switched through cheatObj.
        var cheat = HudKit.Rect("Cheat", root, HudKit.TopLeft, new Vector2(190, -80), new Vector2(320, 90));
        var stop = HudKit.Btn("Btn_StopSubmitTime", cheat, HudKit.Centre, Vector2.Zero, new Vector2(320, 90), new Color(1, 1, 1, 0.15f), "Stop timer", 36f);
        stop.OnClick.AddListener(popup.OnClickCheatStopSubmitFlowTime);
        popup.cheatObj = cheat.GameObject;
        root.GameObject.AddComponent<FocusGroup>().DefaultButton = popup.btnSubmitScore; // Enter submits once it shows
        return popup;
    }

    /// <summary>A caption on the left and its value on the right.</summary>
    static GameObject ScoreLine(Transform panel, string name, string caption, float y, out Text value)
    {
        var line = HudKit.Rect(name, panel, HudKit.Centre, new Vector2(0, y), new Vector2(760, 100));
        HudKit.Label("Text_Caption", line, HudKit.Centre, new Vector2(-150, 0), new Vector2(460, 100), 54f, new Color(1, 1, 1, 0.85f),
            bold: false, shadow: 0, alignment: TextAnchor.MiddleLeft).Value = caption;
        // The caption box ends at 80 and this one begins at 20, so they overlap; the opposite
        // alignments keep the texts apart while they are short enough.
        value = HudKit.Label("Text_Value", line, HudKit.Centre, new Vector2(200, 0), new Vector2(360, 100), 72f, HudKit.Ink,
            shadow: 0.3f, alignment: TextAnchor.MiddleRight);
        return line.GameObject;
    }

    /// <summary>The line slides in from the right after <paramref name="delay"/> seconds.</summary>
    static TweenAnimation SlideIn(GameObject line, float delay)
    {
        var a = Ani(line, TweenAnimationType.LocalMove, 0.4f, Ease.OutCubic);
        a.IsRelative = true;
        a.IsFrom = true;
        // Relative and from together mean the line starts 900 to the right of its place and ends
        // on it. The distance must exceed 800, half the mask (420) plus half the line (380), for
        // the line to start fully out of sight.
        a.EndValueV3 = new Vector3(900, 0, 0);
        a.Delay = delay;
        return a;
    }
}
