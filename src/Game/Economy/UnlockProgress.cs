using Railshot.Game.Flow;
using Railshot.Platform.UI;

namespace Railshot.Game.Economy;

/// <summary>
/// On a weapon model of the weapon chooser: shows its start control once the stored level reaches the
/// weapon's level (or the weapon was unlocked by a rewarded ad), otherwise a lock with that level.
/// The weapon is known by its object's name.
/// </summary>
public sealed class UnlockProgress : Behaviour
{
    public bool isUnlocked;
    public GameObject? startScreen;
    public GameObject? locker;
    public Text? level;

    public const string AlwaysAvailable = "BasketGun";

    /// <summary>Weapon object name → stored level ("Levelc") from which it is available.</summary>
    public static readonly IReadOnlyDictionary<string, int> AvailableFrom = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["BaseBallGun"] = 6,
        ["AxeThrower"] = 11,
        ["SnakeGun"] = 16,
        ["SlinGun"] = 21,
        ["ShotGun"] = 26,
        ["GrenadeGun"] = 31,
        ["MiniGun"] = 36,
    };

    protected override void Update()
    {
        var name = gameObject.name;
        if (name == AlwaysAvailable)
        {
            ShowAvailable(true);
            return;
        }
        if (!AvailableFrom.TryGetValue(name, out int from)) return;
        if (Prefs.GetInt(SaveKeys.Levelc) >= from || isUnlocked)
        {
            ShowAvailable(true);
            return;
        }
        if (level != null) level.text = from.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ShowAvailable(false);
    }

    private void ShowAvailable(bool available)
    {
        if (startScreen != null) startScreen.SetActive(available);
        if (locker != null) locker.SetActive(!available);
    }
}
