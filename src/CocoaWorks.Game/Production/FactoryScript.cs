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
public sealed class FactoryScript : MonoSingleton<FactoryScript>
{
    public Transform? pathPoint;
    public Transform? cocoaBox;
    public Prefab[] Cocoa = Array.Empty<Prefab>();
    public Prefab? cocoaFruit, roastFruit, chocolate, chocolatePack, chocolateBox;
    public Vector3[] cocoaPath = new Vector3[5];
    public Vector3[] cocoaFruitPath = new Vector3[4];
    public Vector3[] roastFruitPath = new Vector3[8];
    public Vector3[] chocolatePath = new Vector3[2];
    public Vector3[] packPath_1 = new Vector3[2];
    public Vector3[] packPath_2 = new Vector3[4];
    public Vector3[] packPath_3 = new Vector3[4];
    public Vector3[] boxPath_1 = new Vector3[2];
    public Vector3[] boxPath_2 = new Vector3[2];
    public Vector3[] boxPath_3 = new Vector3[2];
    public Animator? hamal_1, hamal_2, hamal_3;
    public Transform? boxHeap_1, boxHeap_2, boxHeap_3;
    public GameObject? sortingl_2, sortingl_3, baler_2, baler_3, hamalGObj_2, hamalGObj_3, hamalGround_2, hamalGround_3;

    /// <summary>The conveyor material; it brightens while the production boost runs.</summary>
    public Material? mar;

    public GameObject? numPlane_2, numPlane_3;
    public StoreLabel? numPlaneText_1, numPlaneText_2, numPlaneText_3;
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
    public readonly Queue<Tween> tweenspack_1 = new(32);
    public readonly Queue<Tween> tweenspack_2 = new(32);
    public readonly Queue<Tween> tweenspack_3 = new(32);
    public readonly Queue<Tween> tweensBox_1 = new(16);
    public readonly Queue<Tween> tweensBox_2 = new(16);
    public readonly Queue<Tween> tweensBox_3 = new(16);
    public ParticleEmitter? particlePath_1, particlePath_2, particlePath_3;
    public ParticleEmitter? particlePath;
    public int bornChocolateCount;
    public float bornChocolateTime;
    public int chocolateCount;
    public float chocolateTime;
    public int CurLine = 1;
    public int boxCount_1, boxCount_2, boxCount_3;
    public float speedBuff = 1f;
    public float mProportion;
    public readonly float[] waitTimes = new float[3];
    public readonly PopDisplay?[] emojs = new PopDisplay?[3];
    public readonly bool[] emojsIsShow = new bool[3];

    /// <summary>The conveyor's scroll parameter: 10 normally, 20 while boosted.</summary>
    public float marY = 10f;

    private readonly float[] _stores = new float[4];
    // Items that finished stay under the item parent, inactive, and are handed out again from here;
    // the stage pool makes them in the first place.
    private readonly Dictionary<Prefab, Stack<GameObject>> _free = new();
    private readonly Stack<GameObject> _freeCarriers = new();
    // Roasted fruit become chocolate five seconds after they reach the vat (due times, oldest first).
    private readonly Queue<double> _chocolateDue = new(256);
    private bool _milkOpen;
    // The paths in the item parent's space: items move in local space, which spares a matrix
    // inversion per item per frame.
    private readonly Dictionary<Vector3[], Vector3[]> _local = new(ReferenceEqualityComparer.Instance);
    private float _appliedScale = 1f;
    private float _milkCheck;
    private readonly int[] _stackCounts = new int[4];
    private readonly System.Random _random = new(2024);
    private Action? _endBuff, _add1, _add2, _add3;
    private Action<GameObject>? _onClicked;
    private Action<ProductionChange>? _onReload;
    private Color _marColor = Color.white;

    /// <summary>Boxes delivered to the stores so far (the calibration counts them).</summary>
    public int boxesDelivered { get; private set; }

    public float BoxHeapCapacity_1 { get => _stores[1]; set => SetStore(1, value); }
    public float BoxHeapCapacity_2 { get => _stores[2]; set => SetStore(2, value); }
    public float BoxHeapCapacity_3 { get => _stores[3]; set => SetStore(3, value); }
    public int BoxHeapCount_1 { get => _stackCounts[1]; set => SetStack(1, value); }
    public int BoxHeapCount_2 { get => _stackCounts[2]; set => SetStack(2, value); }
    public int BoxHeapCount_3 { get => _stackCounts[3]; set => SetStack(3, value); }

    /// <summary>Goods in store 1..3.</summary>
    public float GetStore(int store) => store is >= 1 and <= 3 ? _stores[store] : 0f;

    public void SetStore(int store, float value)
    {
        if (store is < 1 or > 3) return;
        var v = FactoryRules.ClampStore(value);
        _stores[store] = v;
        GameData.SetHeapCapacity(store, v);
        var cap = LineValues.GoodsCapacity(store);
        ShowLabel(store, v, cap);
        SetStack(store, FactoryRules.StackCount(v, cap));
    }

    public int GetStack(int store) => store is >= 1 and <= 3 ? _stackCounts[store] : 0;

    public void SetStack(int store, int count)
    {
        if (store is < 1 or > 3) return;
        var k = Math.Max(0, count);
        var heap = Heap(store);
        if (heap == null || heap.childCount < k) return;
        _stackCounts[store] = k;
        for (var i = 0; i < heap.childCount; i++) heap.GetChild(i).gameObject.SetActive(i < k);
    }

    protected override void Awake()
    {
        base.Awake();
        _endBuff = EndBuff;
        _add1 = ADDBoxHeapCount_1;
        _add2 = ADDBoxHeapCount_2;
        _add3 = ADDBoxHeapCount_3;
        _onClicked = OnClicked;
        _onReload = OnValuesReloaded;
    }

    protected override void Start()
    {
        bornChocolateCount = chocolateCount = 0;
        bornChocolateTime = chocolateTime = 0f;
        boxCount_1 = boxCount_2 = boxCount_3 = 0;
        CurLine = 1;
        speedBuff = 1f;
        SetBoosted(false);
        mProportion = LineConfig.ChocolateLiquorGenerateRate;
        BoxHeapCapacity_1 = GameData.GetHeapCapacity(1);
        BoxHeapCapacity_2 = GameData.GetHeapCapacity(2);
        BoxHeapCapacity_3 = GameData.GetHeapCapacity(3);
        if (LiquidHeight != null) LiquidHeight.localPosition = liquidPos + new Vector3(0f, -1f, 0f);
        CameraController.Instance?.onClickEvent.AddListener(_onClicked!);
        GameValue.Changed += _onReload;
        ReadPaths();
        for (var i = 0; i < 3; i++)
        {
            emojs[i] = PopDisplay.Create(PopModels.Emoj, transform);
            emojsIsShow[i] = false;
        }
        initLine();
    }

    protected override void OnDestroy()
    {
        if (_onClicked != null) CameraController.Instance?.onClickEvent.RemoveListener(_onClicked);
        if (_onReload != null) GameValue.Changed -= _onReload;
        foreach (var e in emojs) e?.Destroy();
    }

    private void ReadPaths()
    {
        if (pathPoint == null || pathPoint.childCount < 35)
        {
            Debug.LogError("[FactoryScript] the conveyor needs 35 path points");
            return;
        }
        Fill(cocoaPath, 0);
        Fill(cocoaFruitPath, 5);
        Fill(roastFruitPath, 9);
        Fill(chocolatePath, 17);
        Fill(packPath_1, 19);
        Fill(packPath_2, 21);
        Fill(packPath_3, 25);
        Fill(boxPath_1, 29);
        Fill(boxPath_2, 31);
        Fill(boxPath_3, 33);
    }

    private void Fill(Vector3[] path, int first)
    {
        for (var i = 0; i < path.Length; i++) path[i] = pathPoint!.GetChild(first + i).position;
        var parent = cocoaBox ?? transform;
        var local = new Vector3[path.Length];
        for (var i = 0; i < path.Length; i++) local[i] = parent.InverseTransformPoint(path[i]);
        _local[path] = local;
    }

    private Vector3 ToItemSpace(Vector3 world) => (cocoaBox ?? transform).InverseTransformPoint(world);

    private void OnValuesReloaded(ProductionChange change)
    {
        switch (change)
        {
            case ProductionChange.GoodsCapacity1: BoxHeapCapacity_1 = BoxHeapCapacity_1; break;
            case ProductionChange.GoodsCapacity2: BoxHeapCapacity_2 = BoxHeapCapacity_2; initLine(); break;
            case ProductionChange.GoodsCapacity3: BoxHeapCapacity_3 = BoxHeapCapacity_3; initLine(); break;
        }
    }

    /// <summary>Shows the machinery of the open lines and picks the boost effect of the highest one.</summary>
    public void initLine()
    {
        var two = GameValue.GoodsCapacity2 > 0f;
        var three = GameValue.GoodsCapacity3 > 0f;
        sortingl_2?.SetActive(two);
        baler_2?.SetActive(two);
        hamalGObj_2?.SetActive(two);
        hamalGround_2?.SetActive(two);
        numPlane_2?.SetActive(two);
        sortingl_3?.SetActive(three);
        baler_3?.SetActive(three);
        hamalGObj_3?.SetActive(three);
        hamalGround_3?.SetActive(three);
        numPlane_3?.SetActive(three);
        particlePath = three ? particlePath_3 : two ? particlePath_2 : particlePath_1;
    }

    // ---- the chain ------------------------------------------------------------------------

    /// <summary>One cocoa pod onto the first conveyor (the dock calls this twice a frame for 30 frames per unload).</summary>
    public void BornCocoa()
    {
        if (Cocoa.Length == 0) return;
        var item = Take(Cocoa[_random.Next(Cocoa.Length)], ConveyorItem.Kind.Pod, 0);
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
            var item = Take(cocoaFruit, ConveyorItem.Kind.Fruit, 0);
            if (item == null) return;
            item.transform.localPosition = ToItemSpace(cocoaFruitPath[0] + new Vector3(Range(-1f, 1f), Range(-2f, 1f), 1f));
            item.transform.rotation = VectorMath.Euler(90f, 0f, _random.Next(0, 360));
            Send(item, cocoaFruitPath, tweensFruit, i == 0 ? 0f : 0.85f);
        }
    }

    /// <summary>A roasted fruit on its way to the liquor vat.</summary>
    public void BornRoastFruit()
    {
        var item = Take(roastFruit, ConveyorItem.Kind.Roast, 0);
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
            ProductionHooks.Run(ProductionHooks.MilkLiquor, FactoryRules.LiquorPerChocolate(mProportion, GameValue.CapacityOfForklift), "sending liquor to the milk factory");
    }

    internal void ItemWaypoint(ConveyorItem item, int waypoint)
    {
        if (item.kind == ConveyorItem.Kind.Pod && waypoint == 4) par?.Play();
    }

    internal void ItemArrived(ConveyorItem item)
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
                Dequeue(tweenschocolate);
                chocolateCount += item.credited;
                ReturnContainer(item.gameObject);
                break;
            case ConveyorItem.Kind.Pack:
                Done(PackQueue(item.line), item);
                AddPack(item.line);
                break;
            case ConveyorItem.Kind.Box:
                Dequeue(BoxQueue(item.line));
                item.Invoke(ConveyorItem.BackToPoolCall, item.backToPool, item.line == 1 ? 0.5f : item.line == 2 ? 0.3f : 0.7f);
                Porter(item.line)?.SetTrigger("Move");
                if (item.line == 1) Invoke(nameof(ADDBoxHeapCount_1), _add1!, 1.4f);
                else if (item.line == 2) Invoke(nameof(ADDBoxHeapCount_2), _add2!, 1.4f);
                else Invoke(nameof(ADDBoxHeapCount_3), _add3!, 1.4f);
                break;
        }
    }

    private void AddPack(int line)
    {
        if (line == 1) boxCount_1++;
        else if (line == 2) boxCount_2++;
        else boxCount_3++;
    }

    public void ADDBoxHeapCount_1() => AddBox(1);
    public void ADDBoxHeapCount_2() => AddBox(2);
    public void ADDBoxHeapCount_3() => AddBox(3);

    private void AddBox(int store)
    {
        boxesDelivered++;
        SetStack(store, _stackCounts[store] + 1);
        var cap = LineValues.GoodsCapacity(store);
        var v = FactoryRules.AddBox(_stores[store], FactoryRules.BoxGoods(GameValue.CapacityOfForklift), cap);
        _stores[store] = FactoryRules.ClampStore(v);
        GameData.SetHeapCapacity(store, _stores[store]);
        ShowLabel(store, _stores[store], cap);
        var name = store == 1 ? MessageName.Get_Goods_1 : store == 2 ? MessageName.Get_Goods_2 : MessageName.Get_Goods_3;
        MessageCenter.Instance.Send(name, _stores[store]);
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
        ScaleAll(speedBuff);
        FullStoreBubble(dt);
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
        Scale(tweensCocoa, s);
        Scale(tweensFruit, s);
        Scale(tweensRoastFruit, s);
        Scale(tweenschocolate, s);
        Scale(tweenspack_1, s);
        Scale(tweenspack_2, s);
        Scale(tweenspack_3, s);
        Scale(tweensBox_1, s);
        Scale(tweensBox_2, s);
        Scale(tweensBox_3, s);
    }

    private static void Scale(Queue<Tween> q, float s)
    {
        foreach (var t in q)
        {
            var tween = t;
            tween.timeScale = s;
        }
    }

    private void FullStoreBubble(float dt)
    {
        var line = Math.Clamp(CurLine, 1, 3);
        var i = line - 1;
        var cap = LineValues.GoodsCapacity(line);
        if (cap > 0f && _stores[line] >= cap)
        {
            waitTimes[i] += dt;
            if (waitTimes[i] > GameData.ColcoFacWorker_EmojWaitTime)
            {
                waitTimes[i] = 0f;
                ShowBubble(i);
            }
        }
        else
        {
            waitTimes[i] = 0f;
            HideBubble(i);
        }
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
        var box = TakeCarrier();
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
                var taken2 = chocolate != null ? TakeFree(chocolate) : null;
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
        var line = Math.Clamp(CurLine, 1, 3);
        var item = Take(chocolatePack, ConveyorItem.Kind.Pack, line);
        if (item != null)
        {
            var path = PackPath(line);
            item.transform.localPosition = ToItemSpace(path[0]);
            item.transform.rotation = Quaternion.Identity;
            Send(item, path, PackQueue(line), 0f);
        }
        CurLine = FactoryRules.NextLine(CurLine, GameValue.LineCount);
    }

    private void Boxes()
    {
        for (var line = 1; line <= 3; line++)
        {
            ref var count = ref PackCount(line);
            if (count < FactoryRules.PacksPerBox) continue;
            count -= FactoryRules.PacksPerBox;
            var item = Take(chocolateBox, ConveyorItem.Kind.Box, line);
            if (item == null) continue;
            var path = BoxPath(line);
            item.transform.localPosition = ToItemSpace(path[0]);
            item.transform.rotation = Quaternion.Identity;
            Send(item, path, BoxQueue(line), 0f);
        }
    }

    private ref int PackCount(int line)
    {
        if (line == 1) return ref boxCount_1;
        if (line == 2) return ref boxCount_2;
        return ref boxCount_3;
    }

    private ConveyorItem? Take(Prefab? template, ConveyorItem.Kind kind, int line)
    {
        if (template == null) return null;
        var go = TakeFree(template);
        if (go == null) return null;
        var item = go.GetComponent<ConveyorItem>() ?? (ConveyorItem)go.AddComponent(new ConveyorItem());
        item.template = template;
        item.owner = this;
        item.kind = kind;
        item.line = line;
        item.credited = 0;
        return item;
    }

    private PathTween Send(ConveyorItem item, Vector3[] path, Queue<Tween> queue, float delay)
    {
        if (!_local.TryGetValue(path, out var local)) local = path;
        var tween = item.transform.DOLocalPath(local, FactoryRules.ItemSpeed, PathType.Linear, 10)
            .SetSpeedBased().SetEase(Ease.Linear).OnComplete(item.onArrive);
        if (delay > 0f) tween.SetDelay(delay);
        tween.timeScale = speedBuff;
        queue.Enqueue(tween);
        return tween;
    }

    private static void Dequeue(Queue<Tween> q)
    {
        if (q.Count > 0) q.Dequeue();
    }

    private void Done(Queue<Tween> q, ConveyorItem item)
    {
        Dequeue(q);
        Recycle(item);
    }

    private GameObject? TakeFree(Prefab template)
    {
        if (_free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var waiting = stack.Pop();
                if (!IsAlive(waiting)) continue;
                waiting.SetActive(true);
                return waiting;
            }
        }
        var pool = StagePoolManager.Instance;
        var go = pool != null ? pool.Get(template, 5) : Instantiate(template, null);
        if (go == null) return null;
        go.transform.SetParent(cocoaBox ?? transform, false);
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Makes <paramref name="count"/> items of a template ready to go (their component awake,
    /// waiting in the free list), so the line takes them instead of creating them mid-play.
    /// </summary>
    public void PrepareItems(Prefab? template, int count)
    {
        if (template == null || count <= 0) return;
        if (_free.TryGetValue(template, out var waiting) && waiting.Count >= count) return;
        var taken = new List<ConveyorItem>(count);
        for (var i = 0; i < count; i++)
        {
            var item = Take(template, ConveyorItem.Kind.Pod, 0);
            if (item == null) break;
            taken.Add(item);
        }
        foreach (var item in taken) Recycle(item);
    }

    /// <summary>An item that arrived goes back to wait for its next trip.</summary>
    internal void Recycle(ConveyorItem item)
    {
        var go = item.gameObject;
        if (!go.activeSelf) return;
        go.SetActive(false);
        var template = item.template;
        if (template == null) return;
        if (!_free.TryGetValue(template, out var stack))
        {
            stack = new Stack<GameObject>(64);
            _free.Add(template, stack);
        }
        stack.Push(go);
    }

    private void ReturnContainer(GameObject go)
    {
        go.SetActive(false);
        _freeCarriers.Push(go);
    }

    private GameObject? TakeCarrier()
    {
        while (_freeCarriers.Count > 0)
        {
            var c = _freeCarriers.Pop();
            if (!IsAlive(c)) continue;
            c.SetActive(true);
            return c;
        }
        var pool = StagePoolManager.Instance;
        var box = pool != null ? pool.GetContainer() : new GameObject(StagePoolManager.ContainerKey);
        box?.transform.SetParent(cocoaBox ?? transform, false);
        return box;
    }

    private Vector3[] PackPath(int line) => line == 1 ? packPath_1 : line == 2 ? packPath_2 : packPath_3;
    private Vector3[] BoxPath(int line) => line == 1 ? boxPath_1 : line == 2 ? boxPath_2 : boxPath_3;
    private Queue<Tween> PackQueue(int line) => line == 1 ? tweenspack_1 : line == 2 ? tweenspack_2 : tweenspack_3;
    private Queue<Tween> BoxQueue(int line) => line == 1 ? tweensBox_1 : line == 2 ? tweensBox_2 : tweensBox_3;
    private Transform? Heap(int store) => store == 1 ? boxHeap_1 : store == 2 ? boxHeap_2 : boxHeap_3;
    private StoreLabel? Label(int store) => store == 1 ? numPlaneText_1 : store == 2 ? numPlaneText_2 : numPlaneText_3;

    private void ShowLabel(int store, float amount, float capacity)
    {
        var label = Label(store);
        if (label == null) return;
        Span<char> text = stackalloc char[FactoryRules.MaxLabelLength];
        label.SetText(text[..FactoryRules.Label(amount, capacity, text)], capacity > 0f ? amount / capacity : 0f);
    }
    private Animator? Porter(int line) => line == 1 ? hamal_1 : line == 2 ? hamal_2 : hamal_3;
    private float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    // ---- bubbles, boost, tap ----------------------------------------------------------------

    protected override void Update()
    {
        for (var i = 0; i < 3; i++)
        {
            var e = emojs[i];
            var porter = Porter(i + 1);
            if (e != null && e.visible && porter != null) e.Place(porter.transform.position, 2.6f);
        }
    }

    private void ShowBubble(int i)
    {
        var e = emojs[i];
        if (e == null || e.visible) return;
        emojsIsShow[i] = true;
        e.Show(0.25f, Ease.OutSine);
        var porter = Porter(i + 1);
        if (porter != null) e.Place(porter.transform.position, 2.6f);
    }

    private void HideBubble(int i)
    {
        var e = emojs[i];
        if (e == null || !e.visible || !emojsIsShow[i]) return;
        emojsIsShow[i] = false;
        e.Hide(0.2f, Ease.InSine);
    }

    /// <summary>A production manager's boost: every item moves faster for <paramref name="buffTime"/> seconds.</summary>
    public void GetBuff(float value, float buffTime)
    {
        speedBuff += value;
        particlePath?.Play();
        SetBoosted(true);
        Invoke(nameof(EndBuff), _endBuff!, buffTime);
    }

    public void EndBuff()
    {
        particlePath?.Stop();
        SetBoosted(false);
        speedBuff = 1f;
    }

    private void SetBoosted(bool on)
    {
        marY = on ? 20f : 10f;
        if (mar == null) return;
        if (!on) { mar.color = _marColor; return; }
        _marColor = mar.color;
        mar.color = new Color(1.15f, 1.1f, 0.8f);
    }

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
