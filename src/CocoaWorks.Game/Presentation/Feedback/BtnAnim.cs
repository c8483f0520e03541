using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;

namespace CocoaWorks.Game.Presentation.Feedback;

/// <summary>
/// The attention wobble of a button: it pops in when shown, then every 5 seconds swings about
/// its centre and settles.
/// </summary>
public sealed class BtnAnim : MonoBehaviour
{
    public const float RepeatSeconds = 5f;

    /// <summary>Starting swing in degrees.</summary>
    public float angle = 30f;
    public float step;
    public float time;

    protected override void OnEnable()
    {
        var t = transform;
        t.DOKill();
        t.localScale = Vector3.Zero;
        t.DOScale(1f, 0.3f).SetEase(Ease.OutCubic).SetUpdate(true);
        InvokeRepeating(nameof(Wobble), Wobble, RepeatSeconds, RepeatSeconds);
    }

    protected override void OnDisable()
    {
        transform.DOKill();
        CancelInvoke(nameof(Wobble));
        step = 0f;
        transform.localRotation = Quaternion.Identity;
    }

    /// <summary>Starts a swing.</summary>
    public void Wobble()
    {
        transform.localRotation = Quaternion.Identity;
        step = angle;
        time = 0f;
    }

    protected override void Update()
    {
        if (step <= 0f) return;
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, step * MathF.Cos(time) * (MathF.PI / 180f));
        step -= 60f * Time.deltaTime;
        // Frame-based on purpose: the swing has the same number of turns at any frame rate.
        time += 0.4f;
        if (step <= 0f) transform.localRotation = Quaternion.Identity;
    }
}
