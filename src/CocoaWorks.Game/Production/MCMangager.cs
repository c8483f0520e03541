using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Production;

/// <summary>What came of an attempt to buy the milk line.</summary>
public enum MilkUnlockResult { Bought, AlreadyUnlocked, NotEnoughCoins, BadPrice }

/// <summary>
/// The milk line's lock: until it is bought the area shows its fenced-off decoration and two
/// turning lock signs (at the milk factory and at the pasture) that change to their affordable
/// look once the wallet holds the price; a tap on either opens the unlock page. Once bought, the
/// locked look goes and the milk line's area is built, once, with all its actors.
/// </summary>
public sealed class MCMangager : MonoSingleton<MCMangager>
{
    public const string SourceTag = "unlock milk factory";

    public Prefab? decoration;
    public GameObject? decoration_2;
    public Prefab? areas;
    public GameObject? lockGO, lockNull, lockUP;
    public GameObject? cowLockGO, cowLockNull, cowLockUP;
    public GameObject? cowLockClick, lockClick;
    public GameObject? decorationEntity;

    /// <summary>The built milk line (none while locked).</summary>
    public GameObject? areasEntity;
    public double unlockCost;

    private Action<GameObject>? _onClicked;

    /// <summary>The price of the milk line, as configured (never cut to a whole number).</summary>
    public static double Price() => LineConfig.Get(GlobalNum.UnlockMilkChocolateProductionLineCost, 500000f);

    protected override void Start()
    {
        _onClicked = OnClicked;
        CameraController.Instance?.onClickEvent.AddListener(_onClicked);
        unlockCost = Price();
        CheckLock();
    }

    protected override void OnDestroy()
    {
        if (_onClicked != null) CameraController.Instance?.onClickEvent.RemoveListener(_onClicked);
    }

    /// <summary>Shows the locked look, or the milk line (built at most once).</summary>
    public void CheckLock()
    {
        if (GameData.IsUnlockMilk)
        {
            Drop(ref lockGO);
            Drop(ref cowLockGO);
            Drop(ref lockClick);
            Drop(ref cowLockClick);
            Drop(ref decorationEntity);
            Drop(ref decoration_2);
            lockNull = lockUP = cowLockNull = cowLockUP = null;
            if (areasEntity == null && areas != null)
            {
                areasEntity = Instantiate(areas, null);
                if (areasEntity != null) areasEntity.name = "MilkLine";
            }
            return;
        }
        if (decorationEntity == null && decoration != null) decorationEntity = Instantiate(decoration, null);
    }

    private static void Drop(ref GameObject? go)
    {
        if (go != null) Destroy(go);
        go = null;
    }

    protected override void Update()
    {
        if (lockNull == null || GameData.IsUnlockMilk) return;
        var affordable = GameData.GameCoin >= unlockCost;
        lockNull.SetActive(!affordable);
        cowLockNull?.SetActive(!affordable);
        lockUP?.SetActive(affordable);
        cowLockUP?.SetActive(affordable);
        Spin(lockGO);
        Spin(cowLockGO);
    }

    private static void Spin(GameObject? sign)
    {
        if (sign != null) sign.transform.localRotation *= VectorMath.Euler(0f, 2f, 0f);
    }

    /// <summary>A tap on a lock sign opens the unlock page.</summary>
    public void OnClicked(GameObject hit)
    {
        if (GameData.IsUnlockMilk || hit == null) return;
        if (hit != lockClick && hit != cowLockClick) return;
        try { ProductionHooks.OpenMilkUnlock(); }
        catch (Exception e) { Debug.LogError($"[MCMangager] opening the unlock page failed: {e}"); }
    }

    /// <summary>Whether a purchase goes through: not yet bought, a sound price, and the wallet holds it (all in doubles).</summary>
    public static MilkUnlockResult Decide(bool unlocked, double coins, double price)
    {
        if (unlocked) return MilkUnlockResult.AlreadyUnlocked;
        if (!double.IsFinite(price) || price < 0) return MilkUnlockResult.BadPrice;
        return coins >= price ? MilkUnlockResult.Bought : MilkUnlockResult.NotEnoughCoins;
    }

    /// <summary>
    /// Buys the milk line: re-checks the flag, the price and the wallet now; takes the coins and sets
    /// the flag in one flush of the save store, then builds the area and reloads every production
    /// value. A second call (second page, double tap) finds it bought and changes nothing.
    /// </summary>
    public static MilkUnlockResult Buy()
    {
        var cost = Price();
        var decision = Decide(GameData.IsUnlockMilk, GameData.GameCoin, cost);
        if (decision == MilkUnlockResult.BadPrice) Debug.LogError($"[MCMangager] the milk line's price {cost} is not a price; not sold");
        if (decision != MilkUnlockResult.Bought) return decision;
        SaveKeys.IsUnlockMilk.Set(1, flush: false);
        if (cost > 0) GameData.CostCoin(cost, SourceTag); // its flush writes the flag too
        else PlayerPrefsSQL.Save(false);
        Instance?.CheckLock();
        GameValue.LoadValue();
        McFactoryScript.Instance?.updataPar?.Play();
        CowParents.Instance?.par?.Play();
        return MilkUnlockResult.Bought;
    }
}
