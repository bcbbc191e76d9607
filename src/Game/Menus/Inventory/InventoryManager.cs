using System.Collections;
using System.Globalization;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Economy;
using Brastow.Game.Missions;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>One weapon of the inventory: name, price, its 3D display, its picture in the strip and four 0-1 stats.</summary>
public struct _StoreElementProperties
{
    public string _Name;
    public float _Price;
    public GameObject? _Element;
    public GameObject? GunImage;
    public float Damage;
    public float FireRate;
    public float ClipSize;
    public float ReloadTime;
}

/// <summary>
/// The weapon inventory between the main menu and play: one weapon at a time with its display, price, lock
/// and stat bars, a strip of pictures with a highlighter, purchases with cash, the grenade, medikit and store
/// panels, and Play. The owned weapon shown last becomes <see cref="Constants.currentWeapon"/>. Main thread.
/// </summary>
public sealed class InventoryManager : Ostrel.CashDisplay
{
    public static string NotEnoughMoney => Texts.Get("message.not_enough_money");
    public static string Purchased => Texts.Get("message.purchased");
    public static string WatchToGetCash => Texts.Get("message.watch_to_get_cash");

    /// <summary>Cash paid by <see cref="RewardForWatchVideo"/>.</summary>
    public const int VideoReward = 100;

    public static InventoryManager? Instance;

    public float _TotalCash;
    public int Index;
    public int OldIndex;
    public bool isBuy;
    public Text? TotalCash;
    public Text? _NameText;
    public Text? _PriceText;
    public GameObject? btnBuy;
    public GameObject? LockImage;
    public GameObject? _DialoguePanel;
    public Text? totalGranadesText;
    public Text? totalMedikitsText;
    public Image? damageBar;
    public Image? fireRateBar;
    public Image? clipSizeBar;
    public Image? reloadTimeBar;
    public float fillRatio;
    public Image? Highlighter;
    public List<_StoreElementProperties> StoreElements = [];
    public GameObject? Guns;

    /// <summary>Shown instead of the lock while the current weapon is owned; may be absent.</summary>
    public GameObject? ownedMark;

    /// <summary>The scrolling strip of weapon pictures, snapped to the current one.</summary>
    public ScrollViewAutoScroll? strip;

    private Routine? _highlighter;

    protected override void Start()
    {
        Instance = this;
        Time.timeScale = 1f;
        CreatePlayerLocks();
        GrantFirstGranade();
        _TotalCash = Prefs.GetInt(SavedKeys.TotalCash, 0);
        RefreshCounts();
        foreach (var e in StoreElements) e._Element?.SetActive(false);
        ShowStoreElement();
    }

    /// <summary>The one free grenade of the first visit (the main menu's Continue grants it too, for a player who skips the armory).</summary>
    public static void GrantFirstGranade()
    {
        if (Prefs.GetInt(SavedKeys.FirstGranade, 0) != 0) return;
        Prefs.SetInt(SavedKeys.TotalGranades, 1);
        Prefs.SetInt(SavedKeys.FirstGranade, 1);
        Prefs.Save();
    }

    /// <summary>The weapon the armory opens on: the highest owned of the first <paramref name="count"/>, else weapon 0.</summary>
    public static int OpeningWeapon(int count)
    {
        var index = 0;
        for (var i = 0; i < count; i++)
            if (Prefs.GetInt(SavedKeys.PlayerLock(i), 0) >= 1) index = i;
        return index;
    }

    /// <summary>Shows the saved cash, grenades and medikits.</summary>
    public void RefreshCounts()
    {
        if (totalGranadesText != null) totalGranadesText.text = Prefs.GetInt(SavedKeys.TotalGranades, 0).ToString(CultureInfo.InvariantCulture);
        if (totalMedikitsText != null) totalMedikitsText.text = Prefs.GetInt(SavedKeys.TotalMedikits, 0).ToString(CultureInfo.InvariantCulture);
        if (TotalCash != null) TotalCash.text = Prefs.GetInt(SavedKeys.TotalCash, 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A video reward or a purchase elsewhere changed the cash: show it.</summary>
    public override void UpdateCash()
    {
        _TotalCash = Prefs.GetInt(SavedKeys.TotalCash, 0);
        RefreshCounts();
    }

    /// <summary>First visit: weapon 0 owned, the rest locked. Later visits open on the highest owned weapon.</summary>
    public void CreatePlayerLocks()
    {
        if (!Prefs.HasKey(SavedKeys.TotalCash))
        {
            Prefs.SetInt(SavedKeys.TotalCash, SavedKeys.InventoryCashSeed);
            Ostrel.CashStatus.RefreshVisible();
        }
        if (Prefs.HasKey(SavedKeys.PlayerLock(0))) Index = OpeningWeapon(StoreElements.Count);
        else
        {
            for (var i = 0; i <= StoreElements.Count - 2; i++) Prefs.SetInt(SavedKeys.PlayerLock(i), 0);
            Prefs.SetInt(SavedKeys.PlayerLock(0), 1);
        }
        if (!Prefs.HasKey(SavedKeys.SelectedPlayer)) Prefs.SetInt(SavedKeys.SelectedPlayer, 0);
        Prefs.Save();
    }

    public void ShowStoreElement()
    {
        if (StoreElements.Count == 0) return;
        HideStoreElement();
        var e = StoreElements[Index];
        if (_NameText != null) _NameText.text = StoreWeapons.ShownName(e._Name);
        e._Element?.SetActive(true);
        CheckBuyStatus();
    }

    public void HideStoreElement()
    {
        if (OldIndex >= 0 && OldIndex < StoreElements.Count) StoreElements[OldIndex]._Element?.SetActive(false);
    }

    public void CheckBuyStatus()
    {
        fillRatio = 0f;
        StopCoroutine(_highlighter);
        _highlighter = StartCoroutine(SetHighlighter());
        if (Prefs.GetInt(SavedKeys.PlayerLock(Index), 0) == 1)
        {
            if (_PriceText != null) _PriceText.text = "";
            btnBuy?.SetActive(false);
            LockImage?.SetActive(false);
            ownedMark?.SetActive(true);
            isBuy = false;
            Constants.currentWeapon = Index;
        }
        else
        {
            if (_PriceText != null) _PriceText.text = StoreElements[Index]._Price.ToString(CultureInfo.InvariantCulture);
            btnBuy?.SetActive(true);
            LockImage?.SetActive(true);
            ownedMark?.SetActive(false);
            isBuy = true;
        }
    }

    public void Next()
    {
        Sfx.Play(SoundNames.ButtonClick);
        OldIndex = Index;
        Index = StoreElements.Count == 0 ? 0 : (Index + 1) % StoreElements.Count;
        ShowStoreElement();
    }

    public void Previous()
    {
        Sfx.Play(SoundNames.ButtonClick);
        OldIndex = Index;
        Index = Index == 0 ? Math.Max(0, StoreElements.Count - 1) : Index - 1;
        ShowStoreElement();
    }

    public void ShowGun(int gunNumber)
    {
        Sfx.Play(SoundNames.ButtonClick);
        if (gunNumber < 0 || gunNumber >= StoreElements.Count) return;
        OldIndex = Index;
        Index = gunNumber;
        ShowStoreElement();
    }

    public void Buy()
    {
        if (!isBuy)
        {
            Prefs.SetInt(SavedKeys.SelectedPlayer, Index);
            return;
        }
        var have = Prefs.GetInt(SavedKeys.TotalCash, 0);
        _TotalCash = have;
        var price = StoreElements[Index]._Price;
        if (have < price)
        {
            ShowDialogue(NotEnoughMoney);
            return;
        }
        // The weapon is marked owned before the cash is taken, so a crash between the two writes never loses a paid weapon.
        Prefs.SetInt(SavedKeys.PlayerLock(Index), 1);
        // The price comes off the cash and what is left is rounded (half-way to even); rounding the price on its own
        // first would leave a different balance for a fractional price.
        var left = (int)Math.Round(have - (double)price, MidpointRounding.ToEven);
        Wallet.TrySpendCash(have - left, "weapon " + StoreElements[Index]._Name);
        _TotalCash = Wallet.Cash;
        if (TotalCash != null) TotalCash.text = _TotalCash.ToString(CultureInfo.InvariantCulture);
        ShowStoreElement();
        ShowDialogue(Purchased);
    }

    protected override void LateUpdate()
    {
        fillRatio += Time.deltaTime;
        if (StoreElements.Count == 0) return;
        var e = StoreElements[Index];
        var k = Math.Min(fillRatio, 1f);
        if (damageBar != null) damageBar.fillAmount = e.Damage * k;
        if (fireRateBar != null) fireRateBar.fillAmount = e.FireRate * k;
        if (clipSizeBar != null) clipSizeBar.fillAmount = e.ClipSize * k;
        if (reloadTimeBar != null) reloadTimeBar.fillAmount = e.ReloadTime * k;
    }

    private IEnumerator SetHighlighter()
    {
        yield return new WaitForSeconds(0.2f);
        var image = StoreElements[Index].GunImage;
        if (image?.rectTransform is not { } target) yield break;
        (strip ?? ScrollViewAutoScroll.Instance)?.SnapTo(target);
        if (Highlighter != null)
        {
            Canvas.ForceUpdateCanvases();
            var rt = Highlighter.rectTransform;
            rt.anchoredPosition += target.WorldRect.center - rt.WorldRect.center;
        }
    }

    private void ShowDialogue(string msg)
    {
        StopAllCoroutines();
        MessagePanel.Show(this, _DialoguePanel, msg, new WaitForSeconds(3f));
    }

    public void AddCashWatchVideo() => ShowDialogue(WatchToGetCash);

    public void RewardForWatchVideo()
    {
        Wallet.AddCash(VideoReward, "watched video");
        _TotalCash = Wallet.Cash;
        if (TotalCash != null) TotalCash.text = _TotalCash.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowMedikitPanel() => Open(TemplatePaths.MedikitPanel);

    public void ShowGrandesPanel() => Open(TemplatePaths.GranadePanel);

    public void HideMedikitPanel() => GameObject.Destroy(GameObject.FindWithTag(Tags.MedikitMenu));

    public void HideGrandesPanel() => GameObject.Destroy(GameObject.FindWithTag(Tags.GranadeMenu));

    public void ShowStore() => Open(TemplatePaths.StoreMenu);

    private static void Open(string path)
    {
        Sfx.Play(SoundNames.ButtonClick);
        Templates.Instantiate(path);
    }

    public void BackToMenu()
    {
        Sfx.Play(SoundNames.Back);
        Invoke(BackToMenuAfterWait, 0.3f);
    }

    public void BackToMenuAfterWait()
    {
        GameObject.Destroy(GameObject.FindWithTag(Tags.InventoryMenu));
        Templates.Instantiate(TemplatePaths.MainMenu);
    }

    public void Play()
    {
        Guns?.SetActive(false);
        switch (Constants.sceneToLoad)
        {
            case PlayModes.Story:
                GameObject.Destroy(GameObject.FindWithTag(Tags.InventoryMenu));
                Templates.Instantiate(TemplatePaths.LevelSelectionMenu);
                break;
            case PlayModes.Survival:
                if (UnplayableLevel.Refused(LevelLibrary.Current.WhySurvivalNotPlayable(), ShowDialogue))
                {
                    Guns?.SetActive(true);
                    break;
                }
                SceneFlow.LoadBehindLoadingScreen(SceneNames.Desert);
                break;
        }
    }

    // The displays stand in the world under the camera, so they leave with the screen.
    protected override void OnDestroy() => GameObject.Destroy(Guns);

    internal static void ResetStatics() => Instance = null;
}
