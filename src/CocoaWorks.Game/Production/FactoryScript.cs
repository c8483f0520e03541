using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Production;

/// <summary>
/// The chocolate factory. Every unload at the dock starts 60 cocoa pods down the conveyors: pods
/// split into fruits, fruits are roasted and poured into liquor, the liquor becomes bars on
/// carriers, bars become packs on up to three packing lines and every four packs a box goes into
/// that line's goods store. One unload ends as a forklift load of goods. The stores are saved
/// (per map, "HeapCapacity" + store number) and trucks take goods from them.
/// </summary>
public sealed class FactoryScript : MonoSingleton<FactoryScript>, IConveyorOwner
{
    public Transform? pathPoint;
    public Transform? cocoaBox;
    public Prefab[] Cocoa = Array.Empty<Prefab>();
    public Prefab? cocoaFruit, roastFruit, chocolate, chocolatePack, chocolateBox;
    public Vector3[] cocoaPath = new Vector3[5];
    public Vector3[] cocoaFruitPath = new Vector3[4];
    public Vector3[] roastFruitPath = new Vector3[8];
    public Vector3[] chocolatePath = new Vector3[2];

    /// <summary>The three packing lines, line 1 first; line 1 is always open, 2 and 3 once their store has a capacity.</summary>
    public readonly PackingLine[] lines =
    {
        new(1, 2, MessageName.Get_Goods_1) { boxReturnDelay = 0.5f },
        new(2, 4, MessageName.Get_Goods_2) { boxReturnDelay = 0.3f },
        new(3, 4, MessageName.Get_Goods_3) { boxReturnDelay = 0.7f },
    };

    public ParticleEmitter? par;
    public ParticleEmitter? LiquidPar;
    public Transform? LiquidHeight;
    public Transform? target;
    public ParticleEmitter? updataPar;
    public Vector3 liquidPos = new(-10.36f, 0.2f, -4.22f);
    public readonly Queue<Tween> tweensCocoa = new(128);
    public readonly Queue<Tween> tweensFruit = new(256);
    public readonly Queue<Tween> tweensRoastFruit = new(256);
    public readonly Queue<Tween> tweenschocolate = new(32);
    public ParticleEmitter? particlePath;
    public int bornChocolateCount;
    public float bornChocolateTime;
    public int chocolateCount;
    public float chocolateTime;
    public int CurLine = 1;
    public float mProportion;

    /// <summary>The production boost: faster items, the sparkle of the highest open line.</summary>
    public readonly ConveyorBoost boost;


    /// <summary>The conveyor material; it brightens while the boost runs.</summary>
    public Material? mar
    {
        get => boost.mar;
        set => boost.mar = value;
    }


    private readonly ConveyorItems _items;
    // Roasted fruit become chocolate five seconds after they reach the vat (due times, oldest first).
    private readonly Queue<double> _chocolateDue = new(256);
    private bool _milkOpen;
    private float _appliedScale = 1f;
    private float _milkCheck;
    private readonly System.Random _random = new(2024);
    private Action<GameObject>? _onClicked;
    private Action<ProductionChange>? _onReload;

    public FactoryScript()
    {
        _items = new ConveyorItems(this, () => cocoaBox ?? transform);
        boost = new ConveyorBoost(this, () => particlePath);
    }

    /// <summary>Boxes delivered to the stores so far (the calibration counts them).</summary>
    public int boxesDelivered { get; private set; }

    /// <summary>Packing line 1..3 (line 1 for any other number).</summary>
    public PackingLine Line(int line) => lines[(uint)(line - 1) < (uint)lines.Length ? line - 1 : 0];

    /// <summary>Goods in store 1..3.</summary>
    public float GetStore(int store) => store is >= 1 and <= 3 ? lines[store - 1].amount : 0f;

    public void SetStore(int store, float value)
    {
        if (store is < 1 or > 3) return;
        lines[store - 1].SetStore(value, LineValues.GoodsCapacity(store));
    }

    public int GetStack(int store) => store is >= 1 and <= 3 ? lines[store - 1].stackCount : 0;

    public void SetStack(int store, int count)
    {
        if (store is < 1 or > 3) return;
        lines[store - 1].SetStack(count);
    }

    protected override void Awake()
    {
        base.Awake();
        foreach (var line in lines)
        {
            var store = line.store;
            line.addBox = () => ADDBoxHeapCount(store);
        }
        _onClicked = OnClicked;
        _onReload = OnValuesReloaded;
    }

    protected override void Start()
    {
        bornChocolateCount = chocolateCount = 0;
        bornChocolateTime = chocolateTime = 0f;
        foreach (var line in lines) line.packCount = 0;
        CurLine = 1;
        boost.Reset();
        mProportion = LineConfig.ChocolateLiquorGenerateRate;
        for (var store = 1; store <= lines.Length; store++) SetStore(store, GameData.GetHeapCapacity(store));
        if (LiquidHeight != null) LiquidHeight.localPosition = liquidPos + new Vector3(0f, -1f, 0f);
        CameraController.Instance?.onClickEvent.AddListener(_onClicked!);
        GameValue.Changed += _onReload;
        ReadPaths();
        foreach (var line in lines)
        {
            line.emoj = PopDisplay.Create(PopModels.Emoj, transform);
            line.emojIsShow = false;
        }
        initLine();
    }

    protected override void OnDestroy()
    {
        if (_onClicked != null) CameraController.Instance?.onClickEvent.RemoveListener(_onClicked);
        if (_onReload != null) GameValue.Changed -= _onReload;
        foreach (var line in lines) line.emoj?.Destroy();
    }

    private void ReadPaths()
    {
        if (pathPoint == null || pathPoint.childCount < 35)
        {
            Debug.LogError("[FactoryScript] the conveyor needs 35 path points");
            return;
        }
        _items.Fill(pathPoint, cocoaPath, 0);
        _items.Fill(pathPoint, cocoaFruitPath, 5);
        _items.Fill(pathPoint, roastFruitPath, 9);
        _items.Fill(pathPoint, chocolatePath, 17);
        // Pack belts start at point 19 one after another; box belts at 29, two points each.
        var pack = 19;
        for (var i = 0; i < lines.Length; i++)
        {
            _items.Fill(pathPoint, lines[i].packPath, pack);
            pack += lines[i].packPath.Length;
            _items.Fill(pathPoint, lines[i].boxPath, 29 + 2 * i);
        }
    }

    private Vector3 ToItemSpace(Vector3 world) => _items.ToItemSpace(world);

    private void OnValuesReloaded(ProductionChange change)
    {
        switch (change)
        {
            case ProductionChange.GoodsCapacity1: SetStore(1, GetStore(1)); break;
            case ProductionChange.GoodsCapacity2: SetStore(2, GetStore(2)); initLine(); break;
            case ProductionChange.GoodsCapacity3: SetStore(3, GetStore(3)); initLine(); break;
        }
    }

    /// <summary>Shows the machinery of the open lines and picks the boost effect of the highest one.</summary>
    public void initLine()
    {
        var open = 1;
        for (var i = 1; i < lines.Length; i++)
        {
            var isOpen = LineValues.GoodsCapacity(i + 1) > 0f;
            lines[i].ShowMachinery(isOpen);
            if (isOpen) open = i + 1;
        }
        particlePath = lines[open - 1].particlePath;
    }

    // ---- the chain ------------------------------------------------------------------------

    /// <summary>One cocoa pod onto the first conveyor (the dock calls this twice a frame for 30 frames per unload).</summary>
    public void BornCocoa()
    {
        if (Cocoa.Length == 0) return;
        var item = _items.Take(Cocoa[_random.Next(Cocoa.Length)], ConveyorItem.Kind.Pod, 0);
        if (item == null) return;
        var t = item.transform;
        t.localPosition = new Vector3(Range(-0.6f, 0.6f), 0f, Range(-0.6f, 0.6f));
        t.localRotation = VectorMath.Euler(90f, 0f, _random.Next(0, 360));
        Send(item, cocoaPath, tweensCocoa, 0f).OnWaypointChange(item.onWaypoint);
    }

    /// <summary>Two split fruits for a pod, the second a little later.</summary>
    public void BornFruit()
    {
        for (var i = 0; i < 2; i++)
        {
            var item = _items.Take(cocoaFruit, ConveyorItem.Kind.Fruit, 0);
            if (item == null) return;
            item.transform.localPosition = ToItemSpace(cocoaFruitPath[0] + new Vector3(Range(-1f, 1f), Range(-2f, 1f), 1f));
            item.transform.rotation = VectorMath.Euler(90f, 0f, _random.Next(0, 360));
            Send(item, cocoaFruitPath, tweensFruit, i == 0 ? 0f : 0.85f);
        }
    }

    /// <summary>A roasted fruit on its way to the liquor vat.</summary>
    public void BornRoastFruit()
    {
        var item = _items.Take(roastFruit, ConveyorItem.Kind.Roast, 0);
        if (item == null) return;
        item.transform.localPosition = ToItemSpace(roastFruitPath[0]);
        item.transform.rotation = VectorMath.Euler(90f, 0f, _random.Next(0, 360));
        Send(item, roastFruitPath, tweensRoastFruit, 0f);
    }

    /// <summary>Liquor turns into chocolate (in 1/20 bar units); with the milk line open, liquor goes to it too.</summary>
    public void BornChocolate()
    {
        bornChocolateCount += FactoryRules.ChocolatePerRoast;
        if (_milkOpen)
            McFactoryScript.Instance?.BornChocolate(FactoryRules.LiquorPerChocolate(mProportion, GameValue.CapacityOfForklift));
    }

    public void ItemWaypoint(ConveyorItem item, int waypoint)
    {
        if (item.kind == ConveyorItem.Kind.Pod && waypoint == 4) par?.Play();
    }

    public void ItemArrived(ConveyorItem item)
    {
        switch (item.kind)
        {
            case ConveyorItem.Kind.Pod:
                Done(tweensCocoa, item);
                BornFruit();
                break;
            case ConveyorItem.Kind.Fruit:
                Done(tweensFruit, item);
                BornRoastFruit();
                break;
            case ConveyorItem.Kind.Roast:
                LiquidPar?.Play();
                Done(tweensRoastFruit, item);
                _chocolateDue.Enqueue(Time.timeAsDouble + 5.0);
                break;
            case ConveyorItem.Kind.Carrier:
                ConveyorItems.Dequeue(tweenschocolate);
                chocolateCount += item.credited;
                _items.ReturnContainer(item.gameObject);
                break;
            case ConveyorItem.Kind.Pack:
                {
                    var line = Line(item.line);
                    Done(line.tweensPack, item);
                    line.packCount++;
                    break;
                }
            case ConveyorItem.Kind.Box:
                {
                    var line = Line(item.line);
                    ConveyorItems.Dequeue(line.tweensBox);
                    item.Invoke(ConveyorItem.BackToPoolCall, item.backToPool, line.boxReturnDelay);
                    line.porter?.SetTrigger("Move");
                    Invoke(line.addBoxCall, line.addBox!, 1.4f);
                    break;
                }
        }
    }

    /// <summary>A box reaches store <paramref name="store"/> (1..3): the stack grows, the goods are saved and announced.</summary>
    public void ADDBoxHeapCount(int store)
    {
        if (store is < 1 or > 3) return;
        boxesDelivered++;
        lines[store - 1].AddBox(FactoryRules.BoxGoods(GameValue.CapacityOfForklift), LineValues.GoodsCapacity(store));
    }

    protected override void FixedUpdate()
    {
        var dt = Time.fixedDeltaTime;
        var now = Time.timeAsDouble;
        while (_chocolateDue.Count > 0 && _chocolateDue.Peek() <= now + 1e-9)
        {
            _chocolateDue.Dequeue();
            BornChocolate();
        }
        _milkCheck -= dt;
        if (_milkCheck <= 0f)
        {
            _milkCheck = 1f;
            _milkOpen = ProductionHooks.MilkOpen();
        }
        ScaleAll(boost.speedBuff);
        var current = Math.Clamp(CurLine, 1, 3);
        Line(current).FullStoreBubble(dt, LineValues.GoodsCapacity(current), GameData.ColcoFacWorker_EmojWaitTime);
        Liquor(dt);
        Carriers(dt);
        Packs(dt);
        Boxes();
    }

    private void ScaleAll(float s)
    {
        // New items start at the current scale; only a change needs every item told.
        if (s == _appliedScale) return;
        _appliedScale = s;
        ConveyorItems.Scale(tweensCocoa, s);
        ConveyorItems.Scale(tweensFruit, s);
        ConveyorItems.Scale(tweensRoastFruit, s);
        ConveyorItems.Scale(tweenschocolate, s);
        foreach (var line in lines) line.Scale(s);
    }

    private void Liquor(float dt)
    {
        if (LiquidHeight == null) return;
        var p = LiquidHeight.localPosition;
        if (LiquidPar != null && LiquidPar.isPlaying)
        {
            p.Y += 0.5f * dt;
            LiquidHeight.localPosition = p.Y >= 0f ? liquidPos : p;
        }
        else
        {
            p.Y -= 0.5f * dt;
            LiquidHeight.localPosition = p.Y <= -1f ? liquidPos + new Vector3(0f, -1f, 0f) : p;
        }
    }

    private void Carriers(float dt)
    {
        if (bornChocolateCount <= 0) return;
        bornChocolateTime += dt;
        if (bornChocolateTime <= FactoryRules.CarrierSeconds) return;
        bornChocolateTime = 0f;
        var box = _items.TakeCarrier();
        if (box == null) return;
        var item = box.GetComponent<ConveyorItem>() ?? (ConveyorItem)box.AddComponent(new ConveyorItem());
        item.owner = this;
        item.kind = ConveyorItem.Kind.Carrier;
        FactoryRules.Carrier(bornChocolateCount, out var bars, out var taken, out var credited);
        bornChocolateCount -= taken;
        item.credited = credited;
        box.transform.localPosition = ToItemSpace(chocolatePath[0]);
        box.transform.rotation = Quaternion.Identity;
        // Bars ride on the carrier as its children (a carrier keeps its bars between trips).
        var have = box.transform.childCount;
        for (var i = 0; i < Math.Max(have, bars); i++)
        {
            GameObject? bar;
            if (i < have) bar = box.transform.GetChild(i).gameObject;
            else
            {
                var taken2 = chocolate != null ? _items.TakeFree(chocolate) : null;
                if (taken2 == null) break;
                bar = taken2;
                bar.transform.SetParent(box.transform, false);
                var barItem = bar.GetComponent<ConveyorItem>() ?? (ConveyorItem)bar.AddComponent(new ConveyorItem());
                barItem.template = chocolate;
                barItem.owner = this;
                barItem.kind = ConveyorItem.Kind.Bar;
            }
            bar.SetActive(i < bars);
            bar.transform.localPosition = new Vector3(i - 0.5f, 0f, 0f);
            bar.transform.localRotation = Quaternion.Identity;
        }
        Send(item, chocolatePath, tweenschocolate, 0f);
    }

    private void Packs(float dt)
    {
        if (chocolateCount <= 0) return;
        chocolateTime += dt;
        if (chocolateTime <= FactoryRules.PackSeconds(GameValue.LineCount)) return;
        chocolateTime = 0f;
        chocolateCount--;
        var current = Math.Clamp(CurLine, 1, 3);
        var line = Line(current);
        var item = _items.Take(chocolatePack, ConveyorItem.Kind.Pack, current);
        if (item != null)
        {
            item.transform.localPosition = ToItemSpace(line.packPath[0]);
            item.transform.rotation = Quaternion.Identity;
            Send(item, line.packPath, line.tweensPack, 0f);
        }
        CurLine = FactoryRules.NextLine(CurLine, GameValue.LineCount);
    }

    private void Boxes()
    {
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.packCount < FactoryRules.PacksPerBox) continue;
            line.packCount -= FactoryRules.PacksPerBox;
            var item = _items.Take(chocolateBox, ConveyorItem.Kind.Box, i + 1);
            if (item == null) continue;
            item.transform.localPosition = ToItemSpace(line.boxPath[0]);
            item.transform.rotation = Quaternion.Identity;
            Send(item, line.boxPath, line.tweensBox, 0f);
        }
    }

    private PathTween Send(ConveyorItem item, Vector3[] path, Queue<Tween> queue, float delay) =>
        _items.Send(item, path, queue, delay, boost.speedBuff);

    private void Done(Queue<Tween> q, ConveyorItem item)
    {
        ConveyorItems.Dequeue(q);
        Recycle(item);
    }

    /// <summary>
    /// Makes <paramref name="count"/> items of a template ready to go (their component awake,
    /// waiting in the free list), so the line takes them instead of creating them mid-play.
    /// </summary>
    public void PrepareItems(Prefab? template, int count) => _items.Prepare(template, count);

    /// <summary>An item that arrived goes back to wait for its next trip.</summary>
    public void Recycle(ConveyorItem item) => _items.Recycle(item);

    private float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    // ---- bubbles, boost, tap ----------------------------------------------------------------

    protected override void Update()
    {
        foreach (var line in lines) line.PlaceBubble();
    }

    /// <summary>A production manager's boost: every item moves faster for <paramref name="buffTime"/> seconds.</summary>
    public void GetBuff(float value, float buffTime) => boost.Begin(value, buffTime);

    public void EndBuff() => boost.End();

    /// <summary>A tap on the factory zooms onto it and opens its upgrades.</summary>
    public void OnClicked(GameObject hit)
    {
        if (hit != gameObject) return;
        Buildings.FocusAndOpen(target, "Production");
    }
}

/// <summary>
/// A store's label: the text "amount/capacity" and a fill bar that shows the same at a glance
/// (the bar's child "Fill" is scaled along x).
/// </summary>
public sealed class StoreLabel : MonoBehaviour
{
    // Rewritten on every box and every sale: the characters are kept, a string made only when read.
    private readonly TextBuffer _text = new(48);
    public float fill;
    private Transform? _bar;

    public string text => _text.ToString();

    protected override void Awake() => _bar = transform.FindDeep("Fill");

    public void SetText(string value, float ratio) => SetText((value ?? "").AsSpan(), ratio);

    public void SetText(ReadOnlySpan<char> value, float ratio)
    {
        _text.Set(value);
        fill = Mathf.Clamp01(ratio);
        _bar ??= transform.FindDeep("Fill");
        if (_bar != null) _bar.localScale = new Vector3(MathF.Max(0.001f, fill), 1f, 1f);
    }
}

/// <summary>
/// The factory manager's figure: lowers its arms, raises them, gestures, lowers them again,
/// with short random pauses, for as long as it exists.
/// </summary>
public sealed class FactorymanagerSpine : MonoBehaviour
{
    private static readonly string[] Gestures = { "taishouxunhuan", "qiaodimoyanjing" };

    public Animator? _animator;

    private readonly System.Random _random = new(11);
    private Action? _step;
    private int _phase;

    protected override void Start()
    {
        _animator ??= GetComponentInChildren<Animator>();
        if (_animator == null) return;
        _step = Step;
        Step();
    }

    private void Step()
    {
        if (_animator == null) return;
        float wait;
        switch (_phase)
        {
            case 0:
                _animator.Play("fangshouxunhuan");
                wait = 1f + (float)_random.NextDouble() * 2f;
                break;
            case 1:
                _animator.Play("taishou");
                wait = 1f;
                break;
            case 2:
                _animator.Play(Gestures[_random.Next(2)]);
                wait = 1f + (float)_random.NextDouble() * 2f;
                break;
            default:
                _animator.Play("fangshou");
                wait = 1f;
                break;
        }
        _phase = (_phase + 1) % 4;
        Invoke(nameof(Step), _step!, wait);
    }
}
