using System.Globalization;

namespace Pylo;

// The developer panel: hidden by Init; F2 shows it on the desktop (developer tools only). Each
// control marks the match as touched: it is then neither submitted nor kept as a record.
public partial class InGame_Ui
{
    /// <summary>Marks the match in progress as played with a developer control (the first one named stays).</summary>
    public void UseDeveloperControl(string control)
    {
        if (data == null) return;
        if (data.developerControl == null) Log.Info($"Developer control '{control}' used: this match is not submitted.");
        data.developerControl ??= control;
    }

    public void OnBtnCheatAutoControll()
    {
        UseDeveloperControl("auto play");
        _inGameManager.isAutoPlay = !_inGameManager.isAutoPlay;
        textCheatAutoControll.Value = _inGameManager.isAutoPlay ? "Stop Auto" : "Auto Play";
    }

    public void OnBtnCheatTimeControll()
    {
        UseDeveloperControl("time stop");
        isPlayTimeFlow = !isPlayTimeFlow;
        textCheatTimeControll.Value = isPlayTimeFlow ? "Time Stop" : "Time Active";
    }

    /// <summary>Sets the seconds left.</summary>
    public void OnBtnCheatRemainTime(int remainTime)
    {
        UseDeveloperControl("time left");
        _inGameManager.Rules.RemainTime = data.remainTime = remainTime;
    }

    public void OnBtnCheatReSizeControll()
    {
        UseDeveloperControl("resize");
        _inGameManager.ReSize();
    }

    public void SetUpSensibility() => AddSensibility(0.01f);

    public void SetDownSensibility() => AddSensibility(-0.01f);

    void AddSensibility(float delta)
    {
        UseDeveloperControl("tolerance");
        float v = Math.Clamp(_inGameManager.perfectStackSensibility + delta, 0.01f, 1f);
        _inGameManager.perfectStackSensibility = v;
        textPerfectSensibility.Value = v.ToString("0.0#", CultureInfo.InvariantCulture);
    }

    // Only shows or hides the floor counter: nothing of the match changes, so it leaves the match clean.
    public void OnValueChanged_ShowStack(bool isShow) => stackObj.SetActive(isShow);
}
