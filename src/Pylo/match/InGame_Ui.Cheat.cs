using System.Globalization;

namespace Pylo;

// The developer panel: hidden by Init; F2 shows it on the desktop.
public partial class InGame_Ui
{
    public void OnBtnCheatAutoControll()
    {
        _inGameManager.isAutoPlay = !_inGameManager.isAutoPlay;
        textCheatAutoControll.Value = _inGameManager.isAutoPlay ? "Stop Auto" : "Auto Play";
    }

    public void OnBtnCheatTimeControll()
    {
        isPlayTimeFlow = !isPlayTimeFlow;
        textCheatTimeControll.Value = isPlayTimeFlow ? "Time Stop" : "Time Active";
    }

    /// <summary>Sets the seconds left.</summary>
    public void OnBtnCheatRemainTime(int remainTime) => data.remainTime = remainTime;

    public void OnBtnCheatReSizeControll() => _inGameManager.ReSize();

    public void SetUpSensibility() => AddSensibility(0.01f);

    public void SetDownSensibility() => AddSensibility(-0.01f);

    void AddSensibility(float delta)
    {
        float v = Math.Clamp(_inGameManager.perfectStackSensibility + delta, 0.01f, 1f);
        _inGameManager.perfectStackSensibility = v;
        textPerfectSensibility.Value = v.ToString("0.0#", CultureInfo.InvariantCulture);
    }

    public void OnValueChanged_ShowStack(bool isShow) => stackObj.SetActive(isShow);
}
