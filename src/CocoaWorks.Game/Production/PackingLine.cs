using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Production;

/// <summary>
/// One packing line: packs ride its pack belt, every four packs a box rides its box belt to the
/// porter, who stacks it in the line's goods store. The dark factory has three, the milk factory
/// one. The store is saved per map under "HeapCapacity" + <see cref="store"/>.
/// </summary>
public sealed class PackingLine
{
    /// <summary>The goods store it fills: 1..3 for the dark line, 4 for the milk line.</summary>
    public readonly int store;

    /// <summary>The message each box sends, with the store's new amount.</summary>
    public readonly Message<float> goodsMessage;

    /// <summary>The scheduled call that stacks a box once the porter has carried it.</summary>
    public readonly string addBoxCall;

    public Vector3[] packPath;
    public Vector3[] boxPath = new Vector3[2];
    public readonly Queue<Tween> tweensPack = new(32);
    public readonly Queue<Tween> tweensBox = new(16);
    public Animator? porter;
    public Transform? boxHeap;
    public StoreLabel? label;
    public ParticleEmitter? particlePath;

    /// <summary>What shows only while the line is open (belts, baler, porter, pad, label).</summary>
    public GameObject?[] machinery = Array.Empty<GameObject?>();

    /// <summary>Seconds a box waits at the porter before it goes back to the pool.</summary>
    public float boxReturnDelay = 0.5f;

    /// <summary>Packs arrived and not yet boxed.</summary>
    public int packCount;

    public float waitTime;
    public PopDisplay? emoj;
    public bool emojIsShow;

    /// <summary>Goods in the store.</summary>
    public float amount { get; private set; }

    /// <summary>Boxes the stack shows.</summary>
    public int stackCount { get; private set; }

    internal Action? addBox;

    public PackingLine(int store, int packPoints, Message<float> goodsMessage)
    {
        this.store = store;
        this.goodsMessage = goodsMessage;
        addBoxCall = "ADDBoxHeapCount_" + store;
        packPath = new Vector3[packPoints];
    }

    /// <summary>Sets and saves the store (bad values become 0), its label and its stack.</summary>
    public void SetStore(float value, float capacity)
    {
        amount = FactoryRules.ClampStore(value);
        GameData.SetHeapCapacity(store, amount);
        ShowLabel(capacity);
        SetStack(FactoryRules.StackCount(amount, capacity));
    }

    public void SetStack(int count)
    {
        var k = Math.Max(0, count);
        if (boxHeap == null || boxHeap.childCount < k) return;
        stackCount = k;
        for (var i = 0; i < boxHeap.childCount; i++) boxHeap.GetChild(i).gameObject.SetActive(i < k);
    }

    /// <summary>A box reaches the store: one more on the stack, <paramref name="goods"/> more goods up to the capacity, saved and announced.</summary>
    public void AddBox(float goods, float capacity)
    {
        SetStack(stackCount + 1);
        amount = FactoryRules.ClampStore(FactoryRules.AddBox(amount, goods, capacity));
        GameData.SetHeapCapacity(store, amount);
        ShowLabel(capacity);
        MessageCenter.Instance.Send(goodsMessage, amount);
    }

    public void ShowLabel(float capacity)
    {
        if (label == null) return;
        Span<char> text = stackalloc char[FactoryRules.MaxLabelLength];
        label.SetText(text[..FactoryRules.Label(amount, capacity, text)], capacity > 0f ? amount / capacity : 0f);
    }

    public void ShowMachinery(bool open)
    {
        foreach (var go in machinery) go?.SetActive(open);
    }

    public void Scale(float s)
    {
        ConveyorItems.Scale(tweensPack, s);
        ConveyorItems.Scale(tweensBox, s);
    }

    /// <summary>The full-store bubble over the porter: shown once the store has been full for longer than <paramref name="waitLimit"/> seconds.</summary>
    public void FullStoreBubble(float dt, float capacity, float waitLimit)
    {
        if (capacity > 0f && amount >= capacity)
        {
            waitTime += dt;
            if (waitTime > waitLimit)
            {
                waitTime = 0f;
                ShowBubble();
            }
        }
        else
        {
            waitTime = 0f;
            HideBubble();
        }
    }

    public void PlaceBubble()
    {
        if (emoj != null && emoj.visible && porter != null) emoj.Place(porter.transform.position, 2.6f);
    }

    private void ShowBubble()
    {
        if (emoj == null || emoj.visible) return;
        emojIsShow = true;
        emoj.Show(0.25f, Ease.OutSine);
        if (porter != null) emoj.Place(porter.transform.position, 2.6f);
    }

    private void HideBubble()
    {
        if (emoj == null || !emoj.visible || !emojIsShow) return;
        emojIsShow = false;
        emoj.Hide(0.2f, Ease.InSine);
    }
}
