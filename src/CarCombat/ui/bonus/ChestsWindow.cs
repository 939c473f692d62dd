/*
 * Runs the chest bonus from the first key to the payout. OnShow fills three rows with closed
 * chests, and each tap goes through TryOpenChest, which spends a key and adds the prize to
 * _rewardCount. Once no keys are left, OnUpdate swaps the key counter for the advert and claim
 * buttons. Claiming, an earned advert and a skipped one all end in PreCloseRoutine, which flies
 * the coins, shows the lobby and closes the window. Prizes reach the inventory only in Claim or
 * OnHided.
 */
using Zentrova.Autogen;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Nine chests opened with keys, each hiding a coin prize; more keys for a rewarded advert.</summary>
public class ChestsWindow : ParameterWindow<ChestsGenerator>
{
    const int ChestsPerRow = 3;
    const int KeysPerAdvert = 3;

    [TemplateField] protected ChestView? _viewTemplate;
    [TemplateField] protected SceneObject? _title;
    [TemplateField] protected SceneObject? _message;
    [TemplateField] protected SceneObject? _buttons;
    [TemplateField] protected SceneObject? _counter;
    [TemplateField] protected Button? _keysButton;
    [TemplateField] protected Button? _claimButton;
    [TemplateField] protected Transform? _key1;
    [TemplateField] protected Transform? _key2;
    [TemplateField] protected Transform? _key3;
    [TemplateField] protected Image? _keysRewardIcon;
    [TemplateField] protected Image? _keysLoadIcon;
    [TemplateField] protected Transform? _row1;
    [TemplateField] protected Transform? _row2;
    [TemplateField] protected Transform? _row3;

    /// <summary>
    /// Coins won but not yet paid. Whoever pays them sets this to zero, so the same prizes are not
    /// added twice.
    /// </summary>
    protected int _rewardCount;
    protected int _keysAdsRewardCount;
    /// <summary>
    /// Stops OnUpdate from showing the buttons again after PreCloseRoutine has hidden them, since
    /// the keys may still be at zero then.
    /// </summary>
    protected bool _windowClosing;
    protected Routine? _keysPulse;

    public int RewardCount => _rewardCount;

    static uint Keys => Save.Inventory.GetConsumableItemAmount(EnumConsumable.KEY);

    protected override void OnShow(ChestsGenerator argument)
    {
        _windowClosing = false;
        _keysAdsRewardCount = 0;
        _buttons?.SetActive(false);
        _counter?.SetActive(true);
        _message?.SetActive(true);
        ShowFullKeys();

        if (_keysButton is not null)
        {
            // Listeners are cleared before adding, so showing the window again does not make one
            // tap fire twice.
            _keysButton.OnClick.RemoveAllListeners();
            _keysButton.OnClick.AddListener(TakeKeysForAds);
            SetKeysButtonReady(Ads.HasRewardVideo());
        }

        if (_claimButton is not null)
        {
            _claimButton.SceneObject.SetActive(false);
            _claimButton.OnClick.RemoveAllListeners();
            _claimButton.OnClick.AddListener(Claim);
        }

        FillRow(_row1, argument.Rewards, 0);
        FillRow(_row2, argument.Rewards, ChestsPerRow);
        FillRow(_row3, argument.Rewards, 2 * ChestsPerRow);
    }

    void Claim()
    {
        BonusWindowEnd.ShowCounter(this);
        Save.Inventory.AddConsumableItem(EnumConsumable.COIN, _rewardCount);
        // Zeroed before the window closes, so that OnHided adds nothing more.
        _rewardCount = 0;
        StartRoutine(PreCloseRoutine());
    }

    void FillRow(Transform? row, List<int> prizes, int first)
    {
        if (row is null || _viewTemplate is null) return;
        // The slots come from the row's children, and prizes must hold an entry for each: the
        // third slot of the second row reads index 3 + 2 = 5. A row with more than three children
        // would share prizes with the next.
        for (int i = 0; i < row.ChildCount; i++)
        {
            var view = Objects.Instantiate(_viewTemplate, row.GetChild(i));
            int prize = prizes[first + i];
            view.SetCloseView();
            // view and prize are declared inside the loop, so each listener keeps its own chest
            // and amount.
            view.Button?.OnClick.AddListener(() => TryOpenChest(view, prize));
        }
    }

    /// <summary>
    /// Callers check _keysButton for null first. The reward icon and the loading icon are always
    /// opposites.
    /// </summary>
    void SetKeysButtonReady(bool ready)
    {
        _keysButton!.Interactable = ready;
        _keysRewardIcon?.SceneObject.SetActive(ready);
        _keysLoadIcon?.SceneObject.SetActive(!ready);
    }

    void ShowFullKeys()
    {
        uint keys = Keys;
        Transform?[] icons = [_key1, _key2, _key3];
        // Only fills icons and empties none: with two keys the first two turn full and the third
        // keeps its state. Keys beyond three have no icon.
        for (int i = 0; i < icons.Length && i < keys; i++) SetKey(icons[i], true);
    }

    static void SetKey(Transform? key, bool full)
    {
        // Child 0 is the full picture and child 1 the empty one; a key without both is left alone.
        if (key is null || key.ChildCount < 2) return;
        key.GetChild(0).SceneObject.SetActive(full);
        key.GetChild(1).SceneObject.SetActive(!full);
    }

    static bool IsFull(Transform? key) => key is not null && key.ChildCount > 0 && key.GetChild(0).SceneObject.ActiveSelf;

    public void TryOpenChest(ChestView view, int prizeValue)
    {
        // Without a key, or on a chest already open, the tap does nothing, so a key is never spent
        // twice on one chest.
        if (Keys == 0 || view.IsOpen()) return;
        view.SetOpenView(prizeValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Icons empty from the third back to the first, the reverse of the order in which they
        // fill.
        if (IsFull(_key3)) SetKey(_key3, false);
        else if (IsFull(_key2)) SetKey(_key2, false);
        else if (IsFull(_key1)) SetKey(_key1, false);
        Save.Inventory.RemoveConsumableItem(EnumConsumable.KEY, 1);
        _rewardCount += prizeValue;
    }

    protected override void OnUpdate()
    {
        if (Keys > 0) return;
        if (!_windowClosing)
        {
            _message?.SetActive(false);
            _counter?.SetActive(false);
            _buttons?.SetActive(true);
            // The advert is offered until two have been rewarded since the window was shown.
            _keysButton?.SceneObject.SetActive(_keysAdsRewardCount < 2);
            _claimButton?.SceneObject.SetActive(true);
        }
        if (_keysPulse is null) _keysPulse = StartRoutine(KeysPulse());
        // Goes on only while the button waits for an advert; once one is ready, the button is
        // switched on and the polling stops.
        if (_keysButton is null || _keysButton.Interactable || (_keysRewardIcon?.SceneObject.ActiveSelf ?? false)) return;
        bool ready = Ads.HasRewardVideo();
        SetKeysButtonReady(ready);
        if (ready && _keysPulse is null) _keysPulse = StartRoutine(KeysPulse());
    }

    public IEnumerator KeysPulse()
    {
        while (true)
        {
            // Checked once per cycle of about 0.86 seconds (0.33 + 0.1 + 0.33 + 0.1). Clearing the
            // field lets OnUpdate start a new pulse later.
            if (!SceneObject.ActiveInHierarchy || _keysButton is null)
            {
                _keysPulse = null;
                yield break;
            }
            var t = _keysButton.Transform;
            var unit = Vector3.One;
            yield return Tween.Progress(0.33f, p => t.LocalScale = Vector3.Lerp(unit, unit * 1.1f, Math.Clamp(p, 0f, 1f)));
            yield return Wait.Realtime(0.1f);
            yield return Tween.Progress(0.33f, p => t.LocalScale = Vector3.Lerp(unit * 1.1f, unit, Math.Clamp(p, 0f, 1f)));
            yield return Wait.Realtime(0.1f);
        }
    }

    public void TakeKeysForAds() =>
        Ads.ShowReward("chests", OnPlayerNeedReward, OnPlayerFailReward, OnPlayerSkipReward);

    public void OnPlayerNeedReward()
    {
        // Prizes already won are not paid here; they stay in _rewardCount for OnHided.
        _keysAdsRewardCount++;
        Save.Inventory.AddConsumableItem(EnumConsumable.KEY, KeysPerAdvert);
        _message?.SetActive(true);
        _counter?.SetActive(true);
        _buttons?.SetActive(false);
        ShowFullKeys();
        StartRoutine(PreCloseRoutine());
    }

    public void OnPlayerFailReward() => _buttons?.SetActive(true);

    public void OnPlayerSkipReward() => StartRoutine(PreCloseRoutine());

    public IEnumerator PreCloseRoutine()
    {
        BonusWindowEnd.ShowCounter(this);
        _windowClosing = true;
        _keysButton?.SceneObject.SetActive(false);
        _claimButton?.SceneObject.SetActive(false);
        _title?.SetActive(false);
        yield return BonusWindowEnd.FlyCoins(this);
        BonusWindowEnd.ShowLobby(this);
        Close();
    }

    public IEnumerator WaitForContinueButton(float time)
    {
        yield return Wait.Realtime(time);
        _claimButton?.SceneObject.SetActive(true);
    }

    protected override void OnHided()
    {
        // Pays what was not claimed, as after an advert; after Claim the amount is zero.
        Save.Inventory.AddConsumableItem(EnumConsumable.COIN, _rewardCount);
        _rewardCount = 0;
        _keysPulse = null;
    }
}
