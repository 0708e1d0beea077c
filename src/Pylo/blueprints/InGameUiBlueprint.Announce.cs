namespace Pylo.Blueprints;

public static partial class InGameUiBlueprint
{
    /// <summary>Height of the end-of-match bands' centre (reference units above the picture's centre): between the tower's top and the score.</summary>
    internal const float EndBandY = 320f;

    /// <summary>Seconds an announcement pops in, and fades out after its hold.</summary>
    public const float AnnouncePop = 0.35f, AnnounceFade = 0.3f;
    /// <summary>Seconds the round's announcements hold: the first round's, a later round's, and the start's.</summary>
    public const float ReadyHold = 1.0f, RoundHold = 1.1f, StartHold = 0.45f;

    /// <summary>Seconds from an announcement's pop to the end of its fade, when the next step of the match's start follows.</summary>
    public static float AnnouncementSeconds(float hold) => AnnouncePop + hold + AnnounceFade;

    static void BuildAnnouncements(InGame_Ui ui, Transform root)
    {
        ui.readyAni = Announcement(root, "ReadyAni", "InGame_Ready", HudKit.Ink, ReadyHold, ui.OnCompleteReadyAni);
        ui.secondChanceAni = Announcement(root, "SecondChanceAni", "InGame_SecondChance", Color.FromHex("#FFB020"), RoundHold, ui.OnCompleteSecondChanceAni);
        ui.lastChanceAni = Announcement(root, "LastChanceAni", "InGame_LastChance", HudKit.Danger, RoundHold, ui.OnCompleteLastChanceAni);
        ui.startAni = Announcement(root, "StartAni", "InGame_Start", Color.FromHex("#7CFF6B"), StartHold, ui.OnCompleteStartAni, big: true);
        // The match's end is read above the tower, so the block that missed stays in sight.
        ui.timesUpAni = Announcement(root, "TimesUpAni", "InGame_TimesUp", Color.FromHex("#FFB020"), 1.6f, ui.OnCompleteTimesUpAni, y: EndBandY);
        ui.gameOverAni = Announcement(root, "GameOverAni", "InGame_GameOver", HudKit.Danger, 1.6f, ui.OnCompleteGameOverAni, y: EndBandY);
    }

    /// <summary>
    /// A word on a dark ribbon across the picture: it pops in from small, holds for
    /// <paramref name="hold"/> seconds, then fades; the fade's end calls <paramref name="onComplete"/>.
    /// </summary>
    static TweenAnimation Announcement(Transform root, string name, string term, Color color, float hold, Action onComplete, bool big = false, float y = -40f)
    {
        var band = HudKit.Rect(name, root, HudKit.Centre, new Vector2(0, y), new Vector2(1080, big ? 300 : 230));
        var ribbon = band.GameObject.AddComponent<Image>();
        ribbon.Color = new Color(0.03f, 0.04f, 0.10f, 0.55f);
        ribbon.RaycastTarget = false;
        var text = HudKit.Label("Text", band, HudKit.Centre, new Vector2(0, 4), new Vector2(1040, 230), big ? 210f : 128f, color, shadow: 0.5f);
        text.Value = HudKit.Term(term);
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 60f;
        text.ResizeTextMaxSize = text.FontSize;

        var pop = Ani(band.GameObject, TweenAnimationType.Scale, AnnouncePop, Ease.OutBack);
        pop.UniformScale = true;
        pop.EndValueFloat = 0.25f;
        pop.IsFrom = true;
        foreach (var target in new[] { band.GameObject, text.GameObject })
        {
            var fade = Ani(band.GameObject, TweenAnimationType.Fade, AnnounceFade, Ease.InQuad, target);
            fade.Delay = AnnouncePop + hold;
            fade.EndValueFloat = 0f;
            if (target == text.GameObject) fade.OnComplete += onComplete;
        }
        return pop;
    }
}
