using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Production;

/// <summary>
/// The milk chocolate factory: pickups pour milk into the milk tank, the dark factory sends
/// chocolate liquor into the liquor tank; while both hold enough, a carrier takes two packs'
/// worth of each along the pack belt, and every four packs a box rides to the porter, who stacks
/// it in the milk chocolate store (saved per map as "HeapCapacity4"). It is one packing line of
/// the dark factory with two tanks in place of the pod-to-bar chain. The tanks are not saved.
/// </summary>
public sealed class McFactoryScript : MonoSingleton<McFactoryScript>, IConveyorOwner
{
    public Transform? target;
    public ParticleEmitter? updataPar;
    public Transform? milkH, chocolateH;
    public Prefab? chocolatePack, chocolateBox;
    public Transform? cocoaBox;

    /// <summary>Children 0, 1: the pack belt; 2, 3: the box belt.</summary>
    public Transform? pathPoint;

    /// <summary>The packing line: belts, porter, box stack, label and full-store bubble; store 4.</summary>
    public readonly PackingLine line = new(4, 2, MessageName.Get_McGoods) { boxReturnDelay = 0.7f };

    public float bornChocolateCount;
    public float bornMilkCount;
    public float bornTime;
    public float chocolateCount;
    public float minCount;

    /// <summary>The milk production boost: faster items, the pack belt's sparkle.</summary>
    public readonly ConveyorBoost boost;


    /// <summary>The conveyor material; it brightens while the boost runs.</summary>
    public Material? mar
    {
        get => boost.mar;
        set => boost.mar = value;
    }


    private readonly ConveyorItems _items;
    private readonly Queue<Tween> _carriers = new(16);
    private float _appliedScale = 1f;
    private Action? _addBox;
    private Action<GameObject>? _onClicked;
    private Action<ProductionChange>? _onReload;

    public McFactoryScript()
    {
        _items = new ConveyorItems(this, () => cocoaBox ?? transform);
        boost = new ConveyorBoost(this, () => line.particlePath);
    }

    /// <summary>Boxes stacked so far, and milk loads poured in (the calibration counts them).</summary>
    public int boxesDelivered { get; private set; }
    public int milkLoads { get; private set; }

    public float BoxHeapCapacity
    {
        get => line.amount;
        set => line.SetStore(value, GameValue.MC_GoodsCapacity);
    }

    public int BoxHeapCount
    {
        get => line.stackCount;
        set => line.SetStack(value);
    }

    public ParticleEmitter? particlePath
    {
        get => line.particlePath;
        set => line.particlePath = value;
    }

    public Animator? hamal
    {
        get => line.porter;
        set => line.porter = value;
    }

    protected override void Awake()
    {
        base.Awake();
        _addBox = ADDBoxHeapCount;
        line.addBox = _addBox;
        _onClicked = OnClicked;
        _onReload = c => { if (c == ProductionChange.MC_GoodsCapacity) BoxHeapCapacity = BoxHeapCapacity; };
    }

    protected override void Start()
    {
        CameraController.Instance?.onClickEvent.AddListener(_onClicked!);
        GameValue.Changed += _onReload;
        bornMilkCount = bornChocolateCount = bornTime = chocolateCount = 0f;
        boost.Reset();
        if (pathPoint != null && pathPoint.childCount >= 4)
        {
            _items.Fill(pathPoint, line.packPath, 0);
            _items.Fill(pathPoint, line.boxPath, 2);
        }
        else Debug.LogError("[McFactoryScript] the belts need 4 path points");
        SetTank(milkH, 0f, GameValue.MC_MilkStorage, 1f);
        SetTank(chocolateH, 0f, GameValue.MC_ChocolateLiquorStorage, 1f);
        BoxHeapCapacity = GameData.GetHeapCapacity(4);
        line.emoj = PopDisplay.Create(PopModels.Emoj, transform);
        _items.Prepare(chocolatePack, 8);
        _items.Prepare(chocolateBox, 4);
    }

    protected override void OnDestroy()
    {
        if (_onClicked != null) CameraController.Instance?.onClickEvent.RemoveListener(_onClicked);
        if (_onReload != null) GameValue.Changed -= _onReload;
        line.emoj?.Destroy();
    }

    /// <summary>One pickup unload: a pickup load of milk, as much as the tank takes.</summary>
    public void BornMilk()
    {
        milkLoads++;
        bornMilkCount = MilkRules.Fill(bornMilkCount, GameValue.MC_CapacityOfPickups, GameValue.MC_MilkStorage);
    }

    /// <summary>Liquor from the dark factory, as much as the tank takes.</summary>
    public void BornChocolate(float value) =>
        bornChocolateCount = MilkRules.Fill(bornChocolateCount, value, GameValue.MC_ChocolateLiquorStorage);

    protected override void FixedUpdate()
    {
        var dt = Time.fixedDeltaTime;
        if (boost.speedBuff != _appliedScale)
        {
            _appliedScale = boost.speedBuff;
            ConveyorItems.Scale(_carriers, boost.speedBuff);
            line.Scale(boost.speedBuff);
        }
        Turn(milkH);
        Turn(chocolateH);
        bornTime += dt;
        if (bornTime > MilkRules.CarrierSeconds) BornMC();
        SetTank(milkH, bornMilkCount, GameValue.MC_MilkStorage, 3f * dt);
        SetTank(chocolateH, bornChocolateCount, GameValue.MC_ChocolateLiquorStorage, 3f * dt);
        if (chocolateCount >= FactoryRules.PacksPerBox)
        {
            chocolateCount -= FactoryRules.PacksPerBox;
            var box = _items.Take(chocolateBox, ConveyorItem.Kind.Box, 4);
            if (box != null)
            {
                box.transform.localPosition = _items.ToItemSpace(line.boxPath[0]);
                box.transform.rotation = Quaternion.Identity;
                _items.Send(box, line.boxPath, line.tweensBox, 0f, boost.speedBuff);
            }
        }
        line.FullStoreBubble(dt, GameValue.MC_GoodsCapacity, GameData.MilkFacWorker_EmojWaitTime);
    }

    protected override void Update() => line.PlaceBubble();

    private static void Turn(Transform? tank)
    {
        if (tank != null) tank.localRotation *= VectorMath.Euler(0f, 2f, 0f);
    }

    private static void SetTank(Transform? tank, float amount, float capacity, float rate)
    {
        if (tank == null) return;
        var goal = MathF.Max(capacity > 0f ? amount / capacity : 0f, 0.01f);
        var s = tank.localScale;
        s.Y += (goal - s.Y) * MathF.Min(1f, rate);
        tank.localScale = s;
    }

    /// <summary>A carrier with two packs leaves when both tanks hold more than two packs' worth.</summary>
    public void BornMC()
    {
        minCount = MilkRules.MinCount(GameValue.MC_MilkStorage, GameValue.MC_ChocolateLiquorStorage);
        if (!MilkRules.CarrierReady(bornMilkCount, bornChocolateCount, minCount)) return;
        bornTime = 0f;
        bornMilkCount -= 2f * minCount;
        bornChocolateCount -= 2f * minCount;
        var carrier = _items.TakeCarrier();
        if (carrier == null) return;
        var item = carrier.GetComponent<ConveyorItem>() ?? (ConveyorItem)carrier.AddComponent(new ConveyorItem());
        item.owner = this;
        item.kind = ConveyorItem.Kind.Carrier;
        carrier.transform.localPosition = _items.ToItemSpace(line.packPath[0]);
        carrier.transform.rotation = Quaternion.Identity;
        // Two packs ride on the carrier (it keeps them between trips).
        for (var i = carrier.transform.childCount; i < 2 && chocolatePack != null; i++)
        {
            var pack = _items.TakeFree(chocolatePack);
            if (pack == null) break;
            pack.transform.SetParent(carrier.transform, false);
        }
        for (var i = 0; i < carrier.transform.childCount; i++)
        {
            var pack = carrier.transform.GetChild(i);
            pack.gameObject.SetActive(i < 2);
            pack.localPosition = new Vector3(i == 0 ? -0.5f : 0.5f, 0f, 0f);
            pack.localRotation = Quaternion.Identity;
        }
        _items.Send(item, line.packPath, _carriers, 0f, boost.speedBuff);
    }

    public void ItemWaypoint(ConveyorItem item, int waypoint) { }

    public void ItemArrived(ConveyorItem item)
    {
        switch (item.kind)
        {
            case ConveyorItem.Kind.Carrier:
                ConveyorItems.Dequeue(_carriers);
                chocolateCount += 2f;
                _items.ReturnContainer(item.gameObject);
                break;
            case ConveyorItem.Kind.Box:
                ConveyorItems.Dequeue(line.tweensBox);
                item.Invoke(ConveyorItem.BackToPoolCall, item.backToPool, line.boxReturnDelay);
                line.porter?.SetTrigger("Move");
                Invoke(line.addBoxCall, _addBox!, 1.4f);
                break;
        }
    }

    public void Recycle(ConveyorItem item) => _items.Recycle(item);

    /// <summary>A box reaches the store: four packs of goods, up to the capacity, saved and announced.</summary>
    public void ADDBoxHeapCount()
    {
        boxesDelivered++;
        line.AddBox(MilkRules.BoxGoods(minCount), GameValue.MC_GoodsCapacity);
    }

    /// <summary>A milk production manager's boost: the items move faster for <paramref name="buffTime"/> seconds.</summary>
    public void GetBuff(float value, float buffTime) => boost.Begin(value, buffTime);

    public void EndBuff() => boost.End();

    public void OnClicked(GameObject hit)
    {
        if (hit != gameObject) return;
        Buildings.FocusAndOpen(target, "MCProduction");
    }
}
