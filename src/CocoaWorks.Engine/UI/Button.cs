using System.Numerics;

namespace CocoaWorks.Engine.UI;

/// <summary>
/// A clickable control. <see cref="onClick"/> fires on a click (press and release on it without
/// dragging) while it is interactable. Optional extras: a squash on press that springs back
/// (<see cref="pressScale"/>, e.g. 0.92), and hold-to-repeat (<see cref="repeatWhileHeld"/>),
/// which fires <see cref="onClick"/> every <see cref="repeatInterval"/> after
/// <see cref="repeatDelay"/> while held (the release then adds no extra click).
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public readonly UIEvent onClick = new();

    /// <summary>Raised with true on press and false on release (press-feedback components hook here).</summary>
    public readonly UIEvent<bool> onPressChanged = new();

    /// <summary>Scale while held (1 = no squash).</summary>
    public float pressScale = 1f;

    public bool repeatWhileHeld;
    public float repeatDelay = 0.4f;
    public float repeatInterval = 0.2f;

    private float _heldFor;
    private float _repeatTimer;
    private int _repeats;

    // Squash spring: k is the scale factor (1 at rest), v its speed.
    private bool _animating;
    private Vector3 _restScale = Vector3.One;
    private float _k = 1f, _v;

    /// <summary>How many times hold-to-repeat fired during the current press.</summary>
    public int repeatsThisPress => _repeats;

    /// <summary>Runs the click as if the player clicked (does nothing when not interactable).</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!isPointerDown) return;
        _heldFor = 0f;
        _repeatTimer = 0f;
        _repeats = 0;
        if (pressScale != 1f)
        {
            if (!_animating) _restScale = transform.localScale;
            _animating = true;
        }
        onPressChanged.Invoke(true);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        var was = isPointerDown;
        base.OnPointerUp(eventData);
        if (was) onPressChanged.Invoke(false);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (repeatWhileHeld && _repeats > 0) return;
        Press();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_animating)
        {
            transform.localScale = _restScale;
            _animating = false;
            _k = 1f;
            _v = 0f;
        }
    }

    protected override void Update()
    {
        var dt = Time.unscaledDeltaTime;
        if (repeatWhileHeld && isPointerDown && IsInteractable())
        {
            _heldFor += dt;
            if (_heldFor >= repeatDelay)
            {
                _repeatTimer -= dt;
                if (_repeatTimer <= 0f)
                {
                    _repeatTimer += MathF.Max(repeatInterval, 0.02f);
                    _repeats++;
                    onClick.Invoke();
                }
            }
        }
        if (_animating) StepSquash(dt);
    }

    private void StepSquash(float dt)
    {
        var target = isPointerDown ? pressScale : 1f;
        // A lightly damped spring: quick squash, a small overshoot on the way back.
        const float stiffness = 600f, damping = 26f;
        var steps = Math.Clamp((int)MathF.Ceiling(dt / 0.005f), 1, 20);
        var h = dt / steps;
        for (var i = 0; i < steps; i++)
        {
            _v += ((target - _k) * stiffness - _v * damping) * h;
            _k += _v * h;
        }
        if (!isPointerDown && MathF.Abs(_k - 1f) < 0.001f && MathF.Abs(_v) < 0.01f)
        {
            _k = 1f;
            _v = 0f;
            _animating = false;
        }
        transform.localScale = _restScale * _k;
    }
}
