using Pylo.Platform.Web;

namespace BF;

public static partial class BF_Util
{
    /// <summary>Whether the internet is reachable; when not and <paramref name="show"/>, a one-button notice says so.</summary>
    public static bool CheckConnectNetwork(bool show)
    {
        if (InternetReachability.Current != NetworkReachability.NotReachable) return true;
        if (show) BF_PopupManager.Instance.Open(ePopupType.ButtonType1, "네트워크 연결 확인 필요", "", null, true);
        return false;
    }
}
