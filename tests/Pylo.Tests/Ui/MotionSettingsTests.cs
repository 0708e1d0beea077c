/*
 * Checks the screen shake and reduced motion settings from both ends: the options toggles against
 * the preference store, and the effect on the camera and the ease curves. The first test starts
 * the game and opens the options from the title screen, while the second needs no more than a
 * camera object. Reduced motion shows up both as a stored value and as EaseFunctions.NoOvershoot,
 * so both are checked.
 */
using Pylo.Blueprints;
using Pylo.Platform.Device;

namespace Pylo.Tests.Ui;

/// <summary>Options' screen shake and reduced motion: shown as stored, stored as chosen, and obeyed.</summary>
[Collection("Game")]
public class MotionSettingsTests : GameTest
{
    [Fact]
    public void The_options_toggles_show_and_store_screen_shake_and_reduced_motion()
    {
        BF_PrefsStore.SetBool(BF_Define.KEY_SETTING_VIBRATION, false);
        GameBlueprints.RegisterAll();
        Scenes.Load("Entry");
        Assert.True(Host.StepUntil(() => BF_UiManager.HasInstance && BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui) != null, 300));
        var title = (Title_Ui)BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui)!;
        title.btnOption.OnClick.Invoke();
        Host.Step(2);
        var pause = title.popupPause;
        Assert.False(pause.toggleShake.IsOn);
        Assert.False(pause.toggleReducedMotion.IsOn);

        pause.toggleShake.IsOn = true;
        pause.toggleReducedMotion.IsOn = true;
        // The fallback is the opposite of the expected value, so a key that was never stored fails
        // too.
        Assert.True(BF_PrefsStore.GetBool(BF_Define.KEY_SETTING_VIBRATION, false));
        Assert.True(BF_PrefsStore.GetBool(BF_Motion.KEY_SETTING_REDUCED_MOTION, false));
        Assert.True(EaseFunctions.NoOvershoot);

        BF_Motion.ResetForTests();
        Assert.True(BF_Motion.Load()); // the next start reads it back
        pause.toggleReducedMotion.IsOn = false;
        Assert.False(EaseFunctions.NoOvershoot);
        Assert.False(BF_PrefsStore.GetBool(BF_Motion.KEY_SETTING_REDUCED_MOTION, true));
    }

    [Fact]
    public void Reduced_motion_keeps_the_camera_still_and_the_eases_from_overshooting()
    {
        var camera = new GameObject("Camera").AddComponent<CameraShake>();
        Host.Step(1);
        Vibration.Vibrate(200);
        Host.Step(1);
        // Proves that the camera does shake with the setting off, without which the later check
        // for stillness would mean nothing.
        Assert.True(camera.IsShaking);
        Vibration.Cancel();

        BF_Motion.Save(true);
        Vibration.Vibrate(200);
        Host.Step(3);
        Assert.False(camera.IsShaking);
        Assert.Equal(Vector3.Zero, camera.Transform.LocalPosition);
        foreach (var ease in new[] { Ease.OutBack, Ease.InBack, Ease.OutElastic, Ease.InOutBounce })
            for (float t = 0; t <= 1f; t += 0.05f)
                Assert.InRange(EaseFunctions.Evaluate(ease, t), 0f, 1f);
        // Under reduced motion OutBack yields the same value as OutCubic, a curve without
        // overshoot.
        Assert.Equal(EaseFunctions.Evaluate(Ease.OutCubic, 0.3f), EaseFunctions.Evaluate(Ease.OutBack, 0.3f));
    }
}
