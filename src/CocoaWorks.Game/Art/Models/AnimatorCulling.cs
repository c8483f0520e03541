using System.Numerics;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Art.Models;

/// <summary>
/// Animates a model only while the main camera can see it: animation is looks only, so a figure
/// off screen stands still until it comes into view. Checked every few frames, staggered.
/// </summary>
public sealed class AnimatorCulling : MonoBehaviour
{
    /// <summary>How far outside the view (in viewport units) a model still animates.</summary>
    public const float Margin = 0.15f;

    private static int _nextSlot;
    private Animator? _animator;
    private int _slot;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _slot = _nextSlot++ & 3;
    }

    protected override void LateUpdate()
    {
        if (_animator == null || ((Time.frameCount + _slot) & 3) != 0) return;
        if (EngineHost.Current.Unseen)
        {
            // No window, nothing in view: the figure stands still and the check ends.
            _animator.enabled = false;
            enabled = false;
            return;
        }
        var cam = Camera.main;
        if (cam == null)
        {
            _animator.enabled = true;
            return;
        }
        var v = cam.WorldToViewportPoint(transform.position);
        var visible = v.Z > 0f && v.X > -Margin && v.X < 1f + Margin && v.Y > -Margin && v.Y < 1f + Margin;
        if (_animator.enabled != visible) _animator.enabled = visible;
    }
}
