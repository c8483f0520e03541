using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Presentation.Feedback;

/// <summary>
/// Press feedback of a button: a quick squash and spring back on a click, an optional sound,
/// and hold-to-repeat (<see cref="hoverClick"/>): while the button is held, every
/// <see cref="hoverTick"/> seconds the <see cref="onTickClick"/> callbacks run.
/// Each press starts its own count, a button that cannot be used fires no ticks, and a
/// callback can end the hold (<see cref="StopHold"/>) when there is nothing more to do.
/// </summary>
public sealed class ButtonEffect : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool enableScaleEffect = true;
    public Vector3 initScale = Vector3.One;
    public bool ifPlayerSoundEffect = true;
    public float scale = 0.93f;
    public float during = 0.3f;

    /// <summary>Resource path of the click sound ("Audio/..."), none when empty.</summary>
    public string soundClip = "";

    public bool hoverClick;
    public float hoverTick = 0.2f;

    public readonly List<Action> onTickClick = new();

    private bool _isDown;
    private float _tick;
    private int _ticksThisPress;
    private Button? _button;

    /// <summary>Whether the button is held down now (and counting toward the next tick).</summary>
    public bool isDown => _isDown;

    /// <summary>
    /// Ticks fired during the current (or last) press. The click that ends a press that already
    /// repeated is not another purchase: owners skip it when this is above 0.
    /// </summary>
    public int ticksThisPress => _ticksThisPress;

    protected override void Awake() => _button = gameObject.GetComponent<Button>();

    protected override void Start()
    {
        // This effect owns the scale when it squashes; the button's own squash would fight it.
        if (enableScaleEffect && _button != null) _button.pressScale = 1f;
    }

    private bool Usable => _button == null || _button.IsInteractable();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Every press counts from zero: a tick left over from the last press must not fire now.
        _tick = 0f;
        _ticksThisPress = 0;
        _isDown = Usable;
    }

    public void OnPointerUp(PointerEventData eventData) => _isDown = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        PlayClick();
    }

    /// <summary>The click feedback: squash and sound (nothing while the button cannot be used).</summary>
    public void PlayClick()
    {
        if (!Usable) return;
        if (enableScaleEffect)
        {
            var t = transform;
            t.DOKill();
            var half = MathF.Max(0f, during) * 0.5f;
            Tweens.Sequence()
                .Append(t.DOScale(initScale * scale, half))
                .Append(t.DOScale(initScale, half).SetEase(Ease.OutBack))
                .SetTarget(t)
                .SetUpdate(true);
        }
        if (ifPlayerSoundEffect && !string.IsNullOrEmpty(soundClip)) AudioManager.Instance.PlaySoundEffect(soundClip);
    }

    /// <summary>Ends the current hold: no more ticks until the next press.</summary>
    public void StopHold()
    {
        _isDown = false;
        _tick = 0f;
    }

    protected override void OnDisable()
    {
        _isDown = false;
        _tick = 0f;
    }

    protected override void Update()
    {
        if (!hoverClick || !_isDown) return;
        if (!Usable)
        {
            // A button that cannot be used does not repeat; the count waits from zero.
            _tick = 0f;
            return;
        }
        _tick += Time.unscaledDeltaTime;
        if (_tick < hoverTick) return;
        _tick = 0f;
        _ticksThisPress++;
        for (var i = 0; i < onTickClick.Count && _isDown; i++)
        {
            try { onTickClick[i](); }
            catch (Exception e) { Debug.LogError($"[ButtonEffect] a hold callback on '{name}' failed: {e}"); }
        }
    }
}
