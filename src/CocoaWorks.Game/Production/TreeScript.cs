using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Production;

/// <summary>
/// One tree point of the plantation: two loads of cocoa, then it regrows. Its first child is the
/// look of its state (full, half picked, regrowing). The three looks are made once and swapped,
/// so picking and regrowth create no objects.
/// </summary>
public sealed class TreeScript : MonoBehaviour, ITreePoint, IPickSource
{
    public Prefab? completeTree, halfTree, emptyTree;
    public float recoveryTime;
    public bool isCut { get; set; }
    public double readyAt { get; private set; } = double.NegativeInfinity;

    public Vector3 position => transform.position;

    public void StartShake() => PickShake.Start(transform);
    public Enums.TreeState treeState { get; set; } = Enums.TreeState.complete;

    public bool hasGoods => treeState != Enums.TreeState.empty;

    private GameObject? _complete, _half, _empty;

    protected override void Start() => recoveryTime = 0f;

    /// <summary>Takes the model already placed under the point as the full look.</summary>
    public void AdoptCompleteLook(GameObject look) => _complete = look;

    /// <summary>Makes the half-picked and regrowing looks now, hidden behind the full one, so the first picks of play create nothing.</summary>
    public void PrepareLooks()
    {
        Prepare(ref _half, halfTree);
        Prepare(ref _empty, emptyTree);
    }

    private void Prepare(ref GameObject? cached, Prefab? template)
    {
        if (IsAlive(cached) || template == null) return;
        cached = Instantiate(template, transform);
        if (cached == null) return;
        cached.transform.localPosition = Vector3.Zero;
        cached.transform.localRotation = Quaternion.Identity;
        cached.SetActive(false);
    }

    /// <summary>Advances one step: full → half → regrowing → full (the full look grows back in).</summary>
    public void ChangeTreeState()
    {
        treeState = PlantationRules.Next(treeState);
        switch (treeState)
        {
            case Enums.TreeState.half:
                Show(ref _half, halfTree);
                break;
            case Enums.TreeState.empty:
                Show(ref _empty, emptyTree);
                break;
            default:
                var look = Show(ref _complete, completeTree);
                if (look != null)
                {
                    look.transform.localScale = Vector3.Zero;
                    look.transform.DOScale(1f, 0.2f).SetEase(Ease.OutBack);
                }
                break;
        }
    }

    /// <summary>Regrowth; the plantation calls it on every physics step.</summary>
    public void OnFixedUpdate()
    {
        if (!PlantationRules.Regrow(treeState, ref recoveryTime, Time.fixedDeltaTime, GameValue.TreeRecovery)) return;
        isCut = false;
        readyAt = Time.timeAsDouble;
        ChangeTreeState();
    }

    /// <summary>Stops the picking shake and stands the tree up again.</summary>
    public void StopShake()
    {
        transform.DOKill();
        transform.localRotation = Quaternion.Identity;
    }

    private GameObject? Show(ref GameObject? cached, Prefab? template)
    {
        if (!IsAlive(cached))
        {
            cached = template != null ? Instantiate(template, transform) : null;
            if (cached == null) return null;
            cached.transform.localPosition = Vector3.Zero;
            cached.transform.localRotation = Quaternion.Identity;
        }
        HideOthers(cached!);
        cached!.SetActive(true);
        cached.transform.localScale = Vector3.One;
        cached.transform.SetSiblingIndex(0);
        return cached;
    }

    private void HideOthers(GameObject keep)
    {
        if (IsAlive(_complete) && _complete != keep) { _complete!.transform.DOKill(); _complete.SetActive(false); }
        if (IsAlive(_half) && _half != keep) _half!.SetActive(false);
        if (IsAlive(_empty) && _empty != keep) _empty!.SetActive(false);
    }
}
