using Pylo.Tests.Tournament;

namespace Pylo.Tests.Ui;

/// <summary>
/// A double click on a button whose screen gives way to another: the second click lands on what
/// opened under the pointer, and must press nothing there; a click made once the double-click
/// time is over acts as usual.
/// </summary>
[Collection("Game")]
public class CarriedClickTests : StandInMatchTest
{

    void ToLobby()
    {
        ToTitle();
        Title!.btnStart.OnClick.Invoke();
        Assert.Equal("Lobby", Showing);
    }

    void ToResultButton()
    {
        ToLobby();
        Host.Script.Key(Host.NextFrame, Platform.Input.Key.Enter);
        Assert.True(Host.StepUntil(() => HeadlessMatch.Screen != null, 600));
        Ui = HeadlessMatch.Screen!;
        UntilPlay();
        Miss();
        Until(eInGameStatus.Result, 600);
        Assert.True(Host.StepUntil(() => Ui.popupResult.btnSubmitScore.GameObject.ActiveSelf, 300));
        Host.Step(30); // the button's own appearance is long over
    }

    void ToResults()
    {
        ToResultButton();
        Ui.popupResult.btnSubmitScore.OnClick.Invoke();
        Assert.True(Host.StepUntil(() => Showing == "Results", 60));
    }

    static Button Named(string name, string parent) =>
        EngineObject.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == name && b.Transform.Parent?.GameObject.Name == parent);

    /// <summary>A button's area in picture pixels (also while it is hidden): min and max corners.</summary>
    static (Vector2 Min, Vector2 Max) Area(Component c)
    {
        var corners = ((RectTransform)c.Transform).GetCanvasCorners();
        var root = c.GameObject.GetComponentInParent<Canvas>()!.RootCanvas;
        var a = root.CanvasToPicture(corners[0]);
        var b = root.CanvasToPicture(corners[2]);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>The centre of the part of <paramref name="first"/> that the largest of <paramref name="next"/> overlaps, and that one.</summary>
    static (Vector2 At, Button Target) Overlap(Button first, IEnumerable<Button> next)
    {
        var f = Area(first);
        var best = next.Select(b => (b, Area(b))).Select(t => (t.b, Min: Vector2.Max(f.Min, t.Item2.Min), Max: Vector2.Min(f.Max, t.Item2.Max)))
            .Where(t => t.Max.X - t.Min.X > 4 && t.Max.Y - t.Min.Y > 4)
            .OrderByDescending(t => (t.Max.X - t.Min.X) * (t.Max.Y - t.Min.Y)).First();
        return ((best.Min + best.Max) / 2, best.b);
    }

    static IEnumerable<Button> AllButtons(string screen) =>
        EngineObject.FindObjectsOfType<Button>(includeInactive: true).Where(b => Ancestors(b.Transform).Any(t => t.GameObject.Name == screen));

    static IEnumerable<Transform> Ancestors(Transform? t)
    {
        for (; t != null; t = t.Parent) yield return t;
    }

    public static TheoryData<string> Cases => new()
    {
        "Submit score, then the results' Play again",
        "the lobby's Back, then a promoted app on the title",
        "the pause popup's Resume, then the touch panel",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_second_click_of_a_double_click_presses_nothing_on_the_screen_that_opened_under_it(string name)
    {
        Button first;
        Button? target = null;
        Vector2 at;
        switch (name)
        {
            case "Submit score, then the results' Play again":
                ToResultButton();
                first = Ui.popupResult.btnSubmitScore;
                (at, target) = Overlap(first, AllButtons("Results"));
                Assert.Equal("PlayAgain", target.GameObject.Name);
                break;
            case "the lobby's Back, then a promoted app on the title":
                ToLobby();
                // The title under the lobby shows promoted apps (a player with ten matches and a server).
                var promotion = EngineObject.FindObjectOfType<CorvelGames.CrossPromotion>(includeInactive: true)!;
                promotion.promotionAppRoot.SetActive(true);
                foreach (var app in promotion.promotionAppButtons) app.GameObject.SetActive(true);
                first = Named("Back", "Panel");
                (at, target) = Overlap(first, promotion.promotionAppButtons.Select(a => a.button));
                break;
            default:
                BeginMatch();
                UntilPlay();
                Ui.OnBtnPause();
                Host.Step(40);
                first = Ui.popupPause.btnResumeGame;
                at = (Area(first).Min + Area(first).Max) / 2;
                break;
        }
        int clicked = 0, pressed = 0;
        first.OnClick.AddListener(() => clicked++);
        target?.OnClick.AddListener(() => pressed++);

        // xdotool's double click: two clicks 100 ms apart.
        int f = Host.NextFrame;
        Host.Script.Click(f, at).Click(f + 6, at);
        Host.Step(3);
        Assert.Equal(1, clicked);
        var ui = Host.GetSystem<UiSystem>();
        ui.RefreshLayout();
        var under = ui.Raycast(at)?.GameObject;
        // What opened under the pointer: the target, or the match's touch panel.
        Assert.True(target != null ? under?.GetComponentInParent<Button>() == target : under?.GetComponentInParent<InGame_Touch>() != null,
            $"{name}: not under the pointer ({under?.Name})");
        int spawned = Ui == null ? 0 : Tower.SpawnedCount;
        string? showing = Showing;
        Host.Step(12);
        Assert.Equal((1, 0), (clicked, pressed));
        Assert.Equal(showing, Showing);
        if (target == null) Assert.Equal(spawned, Tower!.SpawnedCount);
        Assert.True(Submitted.Count <= 1);

        // Once the double-click time is over, a click there acts on the new screen.
        if (target == null) return; // the touch panel's taps are the match's own tests
        Host.Step((int)(UiSystem.DoubleClickSeconds * 60));
        Host.Script.Click(Host.NextFrame, at);
        Host.Step(3);
        Assert.Equal(1, pressed);
    }
}
