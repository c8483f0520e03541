using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;

namespace CocoaWorks.Game.Production;

/// <summary>The toll gate: an entry barrier that lifts for every truck entering the bays and an exit barrier that lifts for every paying truck.</summary>
public sealed class TollScript : MonoBehaviour
{
    public Transform? comeFence;
    public Transform? backFence;
    public bool isMilk;
    public StoreLabel? getCoin;
    public float high;

    /// <summary>Times each barrier was lifted (for tests and the calibration).</summary>
    public int comeCount { get; private set; }
    public int backCount { get; private set; }

    public void ComeFenceUp()
    {
        comeCount++;
        Lift(comeFence, new Vector3(0f, 0f, 90f), isMilk ? new Vector3(0f, 90f, 0f) : Vector3.Zero);
    }

    public void BackFenceUp()
    {
        backCount++;
        Lift(backFence, new Vector3(0f, 0f, -90f), Vector3.Zero);
    }

    private static void Lift(Transform? fence, Vector3 up, Vector3 rest)
    {
        if (fence == null) return;
        fence.DOKill();
        fence.DOLocalRotate(up, 0.8f);
        fence.DOLocalRotate(rest, 1.2f).SetDelay(2.8f);
    }

    protected override void Update()
    {
        if (getCoin == null) return;
        high = MathF.Min(0.4f, high + Time.deltaTime);
        getCoin.transform.position = transform.position + new Vector3(0f, 4f + 2f * high, 0f);
    }
}
