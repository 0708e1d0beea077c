/*
 * Checks that instantiating a screen redirects the listeners inside the copy to the copied
 * components, while listeners added later stay with the button they were added to. Real clicks
 * through UiFixture show which Screen each button reaches.
 */
using System.Numerics;
using Pylo.Platform.Objects;
using Pylo.Platform.Ui;

namespace Pylo.Platform.Tests.Ui;

public class CloneTests
{
    sealed class Screen : Component
    {
        public int Clicks;
        public void OnOk() => Clicks++;
    }

    [Fact]
    public void Copied_button_calls_the_copied_screen_and_keeps_its_own_listeners()
    {
        using var f = new UiFixture();
        var screenGo = GameObject.Create<RectTransform>("screen", f.Root);
        ((RectTransform)screenGo.Transform).SetStretch();
        var screen = screenGo.AddComponent<Screen>();
        var ok = f.Add<Image>("Button_Ok", new Vector2(-200, 0), new Vector2(200, 100), screenGo.Transform).AddComponent<Button>();
        ok.OnClick.AddListener(screen.OnOk);

        var copyGo = EngineObject.Instantiate(screenGo, f.Root);
        var copy = copyGo.GetComponent<Screen>()!;
        var copyButton = copyGo.Transform.Find("Button_Ok")!.GameObject.GetComponent<Button>()!;
        ((RectTransform)copyButton.Transform).AnchoredPosition = new Vector2(200, 0);
        int extra = 0;
        copyButton.OnClick.AddListener(() => extra++);

        f.Click(UiFixture.Px(200, 0));
        Assert.Equal((0, 1, 1), (screen.Clicks, copy.Clicks, extra));
        f.Click(UiFixture.Px(-200, 0));
        Assert.Equal((1, 1, 1), (screen.Clicks, copy.Clicks, extra));
        // Each image must build its own mesh, or a change to one button would show on the other.
        Assert.NotSame(ok.GetComponent<Image>()!.GetMesh(), copyButton.GetComponent<Image>()!.GetMesh());
    }
}
