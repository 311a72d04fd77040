/*
 * Ties one shop weapon's stored flags to its buttons, panels and images, and writes the flags back
 * as the player progresses, takes or equips weapons. Start and reset rebuild the view from the
 * store in ReStart, while setUnlockPersentage moves the case between locked and unlocked by level.
 * Equipping, by click, PurshIt or DO, runs deSelectAll first and Selected after it, because the
 * deselection also clears and restarts the case being equipped. Flags follow Id but the gun index
 * follows the place in the hierarchy, so moving a case changes its index and not its flags.
 */
using System.Globalization;
using Railshot.Game.Flow;
using Railshot.Platform.UI;

namespace Railshot.Game.Economy;

/// <summary>
/// One weapon of the shop: locked until the player's level index reaches its unlock level (or a random
/// unlock is bought), then offered, owned, and equipped when selected. Its flags live in the store under
/// keys built from <see cref="Id"/>; the equipped weapon is stored as the case's place in the catalogue.
/// </summary>
public sealed class ShopCase : UITarget
{
    /// <summary>
    /// Must differ between cases: two with the same id and key texts read and write the same flags.
    /// </summary>
    public int Id;
    public int unlockLevelIndex;
    public bool free;
    public bool _Unlocked;
    public GameObject? case_Unlock;
    public GameObject? case_ShopPanel;
    public Button? case_ShopButton;
    public Image? case_Progress;
    public Image? case_UnlockOver;
    public Image? case_UnlockOverlay;
    public Image? case_Image_Selected;
    public Text? case_Level_Unlocked;
    public Image? skinImage;
    public Button? case_Button;
    /// <summary>
    /// These texts are parts of the stored keys, so changing one leaves the flags of earlier runs
    /// unread.
    /// </summary>
    public string SHOP_ID = SaveKeys.ShopPrefix;
    public string SHOP_SHOPED = SaveKeys.ShopedSuffix;
    public string SHOP_LOSE = SaveKeys.LoseSuffix;
    public string SHOP_UNLOCKED = SaveKeys.UnlockedSuffix;
    public string SHOP_SELECTED = SaveKeys.SelectedSuffix;
    [NonSerialized] public bool selected;
    [NonSerialized] public bool locked;
    /// <summary>
    /// On offer and not yet owned; Unlocked reads it to decide whether the offer panel opens.
    /// </summary>
    [NonSerialized] public bool perch;
    [NonSerialized] public bool losed;

    /// <summary>
    /// The gun index: cases on the earlier pages plus the place on its own page, whose first child is
    /// not a case.
    /// </summary>
    public int CaseInex => prevSkins() + transform.GetSiblingIndex() - 1;

    private string Key(string suffix) => SaveKeys.Shop(SHOP_ID, Id, suffix);

    private bool Flag(string suffix) => Prefs.GetInt(Key(suffix)) == 1;

    private void SetFlag(string suffix, bool on) => Prefs.SetInt(Key(suffix), on ? 1 : 0);

    protected override void Start() => ReStart();

    public void reset()
    {
        SetInteractable(case_ShopButton, true);
        ReStart();
    }

    private void DrawIdIfUnset()
    {
        // Left at 0 in the scene: a fresh id for this run only, so such a case remembers nothing.
        if (Id == 0) Id = Random.Range(0, 1_000_000);
    }

    private void ReStart()
    {
        DrawIdIfUnset();
        if (case_Level_Unlocked != null) case_Level_Unlocked.text = "LEVEL " + unlockLevelIndex.ToString(CultureInfo.InvariantCulture);
        SetInteractable(case_ShopButton, true);
        if (case_Button != null)
        {
            // ReStart runs again on each reset; without the clearing, listeners would pile up and
            // one click would equip several times over.
            case_Button.onClick.RemoveAllListeners();
            case_Button.onClick.AddListener(onClicked);
        }
        if (case_ShopButton != null)
        {
            case_ShopButton.onClick.RemoveAllListeners();
            case_ShopButton.onClick.AddListener(onShoped);
        }
        var picture = skinImage != null ? skinImage.sprite : null;
        if (case_UnlockOverlay != null) case_UnlockOverlay.sprite = picture;
        if (case_UnlockOver != null) case_UnlockOver.sprite = picture;
        // Off until the steps below find the weapon owned or free.
        SetInteractable(case_Button, false);
        if (Flag(SHOP_UNLOCKED))
        {
            Show(case_ShopPanel, true);
            Show(case_Unlock, false);
            locked = false;
        }
        else
        {
            Show(case_Unlock, true);
            Show(case_ShopPanel, false);
            locked = true;
        }
        ShowSelection(false);
        losed = Flag(SHOP_LOSE);
        if (!locked)
        {
            if (Flag(SHOP_SHOPED))
            {
                SetInteractable(case_Button, true);
                Show(case_ShopPanel, false);
                perch = false;
            }
            else
            {
                Show(case_ShopPanel, true);
                perch = true;
            }
            ShowSelection(false);
            // Read only for an unlocked case. A stored selection is handed to Manager again here,
            // which brings the equipped weapon back at Start.
            if (Flag(SHOP_SELECTED))
            {
                ShowSelection(true);
                Manager.Instance?.ChangeGunIndex(CaseInex);
                Prefs.SetInt(SaveKeys.GunIndex, CaseInex);
                Log.Info("GunStted");
                selected = true;
            }
            else
            {
                selected = false;
            }
        }
        // Comes last so that it overrides the lock and offer panel set above from the flags; it
        // writes no flag itself.
        if (free && case_ShopPanel != null) ShowAsFree();
    }

    private void ShowAsFree()
    {
        locked = false;
        SetInteractable(case_Button, true);
        Show(case_ShopPanel, false);
        Show(case_Unlock, false);
    }

    public float setUnlockPersentage(int currentLevelIndex)
    {
        // The cast keeps the fraction: index 2 of 8 fills 0.25, where integer division would give
        // 0. An unlock level of 0 or less fills the bar without dividing.
        float fill = unlockLevelIndex > 0 ? Math.Clamp((float)currentLevelIndex / unlockLevelIndex, 0f, 1f) : 1f;
        if (case_Progress != null) case_Progress.fillAmount = fill;
        // A lock once lifted stays lifted: below the unlock level only a case still marked locked
        // goes to Locked, the others go to Unlocked.
        if (free) ShowAsFree();
        else if (currentLevelIndex < unlockLevelIndex && locked) Locked();
        else Unlocked();
        return fill;
    }

    public float getUnlockPersentage() => case_Progress != null ? case_Progress.fillAmount : 0f;

    /// <summary>Progress counting the level being finished. An unlock level of 0 or less counts as reached (no division by zero).</summary>
    public float getUnlockPersentagePlusLevel()
    {
        if (unlockLevelIndex <= 0) return 1f;
        // With level index 3 and unlock level 4 this gives (3 + 1) / 4 = 1, while
        // setUnlockPersentage(3) gives 0.75.
        return Math.Clamp((Manager._levelIndex + 1f) / unlockLevelIndex, 0f, 1f);
    }

    public void Unlocked()
    {
        // SetFlag below builds its key from Id, and a caller may get here before Start has drawn
        // one.
        DrawIdIfUnset();
        locked = false;
        SetInteractable(case_Button, true);
        Show(case_Unlock, false);
        if (free) perch = false;
        Show(case_ShopPanel, perch);
        SetFlag(SHOP_UNLOCKED, true);
    }

    public void Locked()
    {
        DrawIdIfUnset();
        // With _Unlocked set the level no longer matters: a request to lock ends in Unlocked,
        // which stores the unlocked flag.
        if (_Unlocked)
        {
            Unlocked();
            return;
        }
        locked = true;
        // Prepares the offer: once the level is reached, Unlocked opens the shop panel on this
        // value.
        perch = true;
        SetInteractable(case_Button, false);
        Show(case_Unlock, true);
        Show(case_ShopPanel, false);
        ShowSelection(false);
        SetFlag(SHOP_UNLOCKED, false);
    }

    public void Selected()
    {
        selected = true;
        ShowSelection(true);
        Prefs.SetInt(SaveKeys.GunIndex, CaseInex);
        SetFlag(SHOP_SELECTED, true);
        Log.Info("selected");
        UIManager.Instance?.ChooseGun();
    }

    public void UnSelected()
    {
        selected = false;
        ShowSelection(false);
        SetFlag(SHOP_SELECTED, false);
    }

    public void PurshIt()
    {
        Show(case_ShopPanel, false);
        SetInteractable(case_Button, true);
        Manager.Instance?.ChangeGunIndex(CaseInex);
        // Stored before deSelectAll, whose restart of this case reads it and, if the case is
        // unlocked, shows it as owned.
        SetFlag(SHOP_SHOPED, true);
        deSelectAll();
        perch = false;
        Selected();
    }

    public override void DO()
    {
        locked = false;
        Show(case_ShopPanel, false);
        Show(case_Unlock, false);
        deSelectAll();
        Selected();
        // Only now: the restarts of the deselection still see the case as not owned.
        SetFlag(SHOP_SHOPED, true);
    }

    /// <summary>
    /// Records only the refusal: lock, ownership and selection stay as they are, and ReStart reads
    /// the flag back into losed.
    /// </summary>
    public void LoseIt()
    {
        SetFlag(SHOP_LOSE, true);
        losed = true;
    }

    /// <summary>
    /// Each earlier page adds its children less the one that is not a case. With 10 and 7 children
    /// on the two pages before, the sum is 9 + 6 = 15, and the case at sibling index 3 gets gun
    /// index 15 + 3 - 1 = 17. Without a page or container it returns 0.
    /// </summary>
    private int prevSkins()
    {
        var page = transform.parent;
        var container = page?.parent;
        if (page == null || container == null) return 0;
        int pageIndex = page.GetSiblingIndex();
        int sum = 0;
        for (int i = 0; i < pageIndex; i++) sum += container.GetChild(i).childCount - 1;
        return sum;
    }

    private void deSelectAll()
    {
        // Reaches the cases of every page; when nothing stands above the page, only those of the
        // page itself.
        var container = transform.parent?.parent ?? transform.parent;
        if (container == null) return;
        foreach (var c in container.GetComponentsInChildren<ShopCase>())
        {
            // Must precede reset: ReStart would otherwise find the selected flag still stored and
            // equip the old weapon again.
            c.UnSelected();
            c.reset();
        }
    }

    private void onClicked()
    {
        Manager.Instance?.ChangeGunIndex(CaseInex);
        deSelectAll();
        Selected();
    }

    // The offer button's own action: taking the weapon is bound in the scene.
    private void onShoped() { }

    private void ShowSelection(bool on)
    {
        if (case_Image_Selected != null) case_Image_Selected.gameObject.SetActive(on);
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }

    private static void SetInteractable(Button? button, bool on)
    {
        if (button != null) button.interactable = on;
    }
}
