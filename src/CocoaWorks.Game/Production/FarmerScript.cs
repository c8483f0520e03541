using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Production;

/// <summary>
/// A worker in the scene: its model, animator, picking and waiting displays. Its trip is its
/// <see cref="machine"/>'s (a <see cref="WorkerMachine"/>); this component moves and shows it.
/// </summary>
public sealed class FarmerScript : ActorBody, IWorkerBody
{
    public const string IsMove = "IsMove";
    public const string IsHaveCocoa = "IsHaveCocoa";
    public const string IsPick = "IsPick";
    public const string DownAcitve = "DownAcitve";

    /// <summary>Height of the displays over a worker.</summary>
    public const float PopHeight = 2.4f;

    public readonly WorkerMachine machine;

    public Animator? anim;
    public ParticleEmitter? par;
    public PopDisplay? pickCd;
    public GameObject? par_1;
    public PopDisplay? emoj;
    public bool emojIsShow;

    public FarmerScript() => machine = new WorkerMachine(this);

    /// <summary>The line this worker works for (set before <see cref="Init"/>).</summary>
    public WorkerProfile profile
    {
        get => machine.profile;
        set => machine.profile = value;
    }

    public Enums.FarmerState state => machine.state;
    public bool isBuff => machine.isBuff;
    public float effBuff => machine.effBuff;
    public float speedBuff => machine.speedBuff;
    public HandOverPoint? submitPoint => machine.submitPoint;

    /// <summary>Loads this worker handed to a hauler so far (the calibration counts them).</summary>
    public int handOvers => machine.handOvers;

    /// <summary>The picking progress display's fill, 0..1.</summary>
    public float pickCdImg => pickCd?.fillAmount ?? 0f;

    protected override void Awake()
    {
        anim ??= GetComponentInChildren<Animator>();
        par ??= transform.FindDeep("PickEffect")?.GetComponent<ParticleEmitter>();
        par_1 ??= transform.FindDeep("SpeedEffect")?.gameObject;
        par_1?.SetActive(false);
    }

    public void Init(int id)
    {
        anim ??= GetComponentInChildren<Animator>();
        machine.Start(id);
        pickCd ??= PopDisplay.Create(PopModels.PickCD, transform);
        emoj ??= PopDisplay.Create(PopModels.Emoj, transform);
        Animate(machine.isMove, machine.isHaveCocoa, machine.isPick);
    }

    protected override void Update()
    {
        UpdatePickCDPos();
        machine.Update(Time.deltaTime);
    }

    /// <summary>A manager's boost: faster picking and walking for <paramref name="buffTime"/> seconds.</summary>
    public void GetBuff(float eff, float speed, float buffTime) => machine.GetBuff(eff, speed, buffTime);

    /// <summary>Keeps the visible displays over the worker.</summary>
    public void UpdatePickCDPos()
    {
        if (EngineHost.Current.Unseen) return; // no screen to place them on
        if (pickCd != null && pickCd.visible) pickCd.Place(transform.position, PopHeight);
        if (emoj != null && emoj.visible) emoj.Place(transform.position, PopHeight);
    }

    // ---- the body the machine drives --------------------------------------------------------

    public void Animate(bool move, bool carrying, bool picking)
    {
        if (anim == null) return;
        anim.SetBool(IsMove, move);
        anim.SetBool(IsHaveCocoa, carrying);
        anim.SetBool(IsPick, picking);
    }

    public void PickStarted(bool effect)
    {
        if (effect) par?.Play();
        if (pickCd == null) return;
        pickCd.ShowFromZero(0.25f, Ease.OutSine);
        pickCd.Place(transform.position, PopHeight);
        pickCd.fillAmount = 0f;
    }

    public void PickProgress(float fill)
    {
        if (pickCd != null) pickCd.fillAmount = fill;
    }

    public void PickEnded()
    {
        pickCd?.Hide(0.25f, Ease.InSine);
        par?.Stop();
    }

    public void HandedOver() => anim?.SetTrigger(DownAcitve);

    public void SpeedEffect(bool on) => par_1?.SetActive(on);

    public void ShowWaiting()
    {
        if (emoj != null && !emoj.visible)
        {
            emojIsShow = true;
            emoj.Show(0.25f, Ease.OutSine);
        }
        emoj?.Place(transform.position, PopHeight);
    }

    public void HideWaiting()
    {
        if (emoj == null || !emoj.visible || !emojIsShow) return;
        emojIsShow = false;
        emoj.Hide(0.2f, Ease.InSine);
    }

    protected override void OnDestroy()
    {
        profile.points = Array.Empty<HandOverPoint>();
        pickCd?.Destroy();
        emoj?.Destroy();
    }
}
