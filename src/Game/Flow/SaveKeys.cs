using System.Globalization;

namespace Railshot.Game.Flow;

/// <summary>Every key the game keeps in the saved progress store. Names are case-sensitive.</summary>
public static class SaveKeys
{
    /// <summary>Plain count of levels played forward; numbers the stops of the level path.</summary>
    public const string Level = "Level";

    /// <summary>Level number shown to the player and measured for weapon unlocks; its presence means "has progress".</summary>
    public const string Levelc = "Levelc";

    /// <summary>The current level's scene number (1-10, then random repeats from 11 on; 3 is skipped).</summary>
    public const string Levelx = "Levelx";

    /// <summary>Stop 1-5 of the level path on the start screen.</summary>
    public const string Progress = "Progress";

    /// <summary>First-run marker: 0 until the first-run step writes 6.</summary>
    public const string Start = "Start";

    /// <summary>Head hits in the running level.</summary>
    public const string Headshot = "Headshot";

    /// <summary>Present once the reward weapon's tutorial has been shown (written as 10).</summary>
    public const string RewardTuto = "RewardTuto";

    /// <summary>Catalogue index of the equipped weapon; absent means weapon 0.</summary>
    public const string GunIndex = "GunIndex";

    public const string Coins = "Coins";

    public const string ShopPrefix = "SHOP_ID";
    public const string ShopedSuffix = "SHOPED";
    public const string LoseSuffix = "LOSE";
    public const string UnlockedSuffix = "UNLOCKED";
    public const string SelectedSuffix = "SELECTED";

    public const int FirstRunMarker = 6;
    public const int RewardTutoShown = 10;

    /// <summary>A per-weapon key: prefix + id in plain decimal + suffix, e.g. SHOP_ID42SHOPED.</summary>
    public static string Shop(string prefix, int id, string suffix) => prefix + id.ToString(CultureInfo.InvariantCulture) + suffix;
}
