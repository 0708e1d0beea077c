/*
 * Numbers scenes, screens, sounds and units from 0 without gaps, so each closing MAX or Max equals
 * the count of real entries before it.
 */
namespace BF;

/// <summary>Identifier enumerations; member names double as scene, screen, bus and group names.</summary>
public static class BF_Enum
{
    public enum eGameScene { Entry = 0, Title = 1, InGame = 2, MAX = 3 }

    /// <summary>
    /// Null is -1, outside the 0 to 12 range of real screens.
    /// </summary>
    public enum eGameUi
    {
        Null = -1, Entry_Ui = 0, Title_Ui = 1, InGame_Ui = 2, Skillz_Ui = 3, Lobby_Ui = 4, StageSelect_Ui = 5,
        Item_Ui = 6, Shop_Ui = 7, Setting_Ui = 8, PlatformExample_Ui = 9, Sound_Ui = 10, Pool_Ui = 11,
        ShopTest_Ui = 12, MAX = 13,
    }

    public enum eSound { BgmTitle = 0, BgmLobby = 1, BgmInGame = 2, EffectArrow = 3, BusBgm = 4, BusEffect = 5, BusVoice = 6, MAX = 7 }

    public enum eUnitType { Cm = 0, Inch = 1, Feet = 2, Max = 3 }
}
