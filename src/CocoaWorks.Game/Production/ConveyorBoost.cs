using CocoaWorks.Engine;

namespace CocoaWorks.Game.Production;

/// <summary>
/// A factory's production boost (a production manager's skill): its conveyor items move faster
/// for a while, the belt's sparkle plays and the belt material brightens. The dark and the milk
/// factory each hold one.
/// </summary>
public sealed class ConveyorBoost
{
    public const string EndCall = "EndBuff";

    private readonly MonoBehaviour _owner;
    private readonly Func<ParticleEmitter?> _sparkle;
    private readonly Action _end;
    private Color _marColor = Color.white;

    /// <summary>The items' time scale: 1, more while a boost runs.</summary>
    public float speedBuff = 1f;

    /// <summary>The conveyor's scroll parameter: 10 normally, 20 while boosted.</summary>
    public float marY = 10f;

    /// <summary>The conveyor material; it brightens while the boost runs.</summary>
    public Material? mar;

    /// <param name="owner">The factory whose clock ends the boost.</param>
    /// <param name="sparkle">The belt sparkle that plays while boosted (read when the boost starts and ends).</param>
    public ConveyorBoost(MonoBehaviour owner, Func<ParticleEmitter?> sparkle)
    {
        _owner = owner;
        _sparkle = sparkle;
        _end = End;
    }

    /// <summary>No boost (a new scene).</summary>
    public void Reset()
    {
        speedBuff = 1f;
        SetBoosted(false);
    }

    /// <summary>Items move <paramref name="value"/> faster for <paramref name="seconds"/> seconds.</summary>
    public void Begin(float value, float seconds)
    {
        speedBuff += value;
        _sparkle()?.Play();
        SetBoosted(true);
        _owner.Invoke(EndCall, _end, seconds);
    }

    public void End()
    {
        _sparkle()?.Stop();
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
}
