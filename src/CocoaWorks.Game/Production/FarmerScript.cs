using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Production;

/// <summary>
/// A worker: reserves a source (a cocoa tree, a cow), walks there, picks, carries the load to a
/// submit point and hands it to the vehicle parked there; then the next trip. Its line's
/// <see cref="profile"/> says what it picks from, how fast and where it may hand over; on the
/// plantation workers 0–7 work the near half and submit points 0–3, the others the far half.
/// </summary>
public sealed class FarmerScript : MonoBehaviour
{
    public const string IsMove = "IsMove";
    public const string IsHaveCocoa = "IsHaveCocoa";
    public const string IsPick = "IsPick";
    public const string DownAcitve = "DownAcitve";

    /// <summary>Height of the displays over a worker.</summary>
    public const float PopHeight = 2.4f;

    public Animator? anim;
    public Enums.FarmerState state;
    public bool isHaveCocoa;
    public bool isMove;
    public bool isPick;
    public bool isWait;
    public bool isWaitTree;
    public bool isFirstWait;
    public IPickSource? targetTree;
    public SubmitPointScript? submitPoint;
    public Transform? target;
    public int _id;
    public float offDis;
    public float basicSpeed;
    public bool stopMove = true;
    public float pickTime;
    public ParticleEmitter? par;
    public PopDisplay? pickCd;
    public GameObject? par_1;
    public float effBuff = 1f;
    public float speedBuff = 1f;
    public bool isBuff;
    public float waitTime;
    public PopDisplay? emoj;
    public bool emojIsShow;

    /// <summary>The line this worker works for (set before <see cref="Init"/>).</summary>
    public WorkerProfile profile = DarkLine.Worker;

    private Action? _findTarget;
    private Action? _endBuff;

    /// <summary>Loads this worker handed to a forklift so far (the calibration counts them).</summary>
    public int handOvers { get; private set; }

    /// <summary>How long the worker has stood idle (forklifts serve the longest-waiting point first).</summary>
    public float FarmersWaitTime => waitTime;

    public bool isFarGroup => PlantationRules.IsFarWorker(_id);

    /// <summary>The picking progress display's fill, 0..1.</summary>
    public float pickCdImg => pickCd?.fillAmount ?? 0f;

    protected override void Awake()
    {
        _findTarget = FindTarget;
        _endBuff = EndBuff;
        anim ??= GetComponentInChildren<Animator>();
        par ??= transform.FindDeep("PickEffect")?.GetComponent<ParticleEmitter>();
        par_1 ??= transform.FindDeep("SpeedEffect")?.gameObject;
        par_1?.SetActive(false);
    }

    public void Init(int id)
    {
        _id = id;
        anim ??= GetComponentInChildren<Animator>();
        isHaveCocoa = isMove = isPick = isWaitTree = isFirstWait = isBuff = false;
        offDis = 0f;
        state = Enums.FarmerState.findTree;
        effBuff = speedBuff = 1f;
        basicSpeed = profile.BaseSpeed;
        Invoke(nameof(FindTarget), _findTarget!, 0.5f);
        pickCd ??= PopDisplay.Create(PopModels.PickCD, transform);
        emoj ??= PopDisplay.Create(PopModels.Emoj, transform);
        ChangeAnimState();
    }

    /// <summary>Does what the current state asks for next.</summary>
    public void FindTarget()
    {
        switch (state)
        {
            case Enums.FarmerState.findTree:
                targetTree = FindTree();
                if (targetTree != null)
                {
                    isWaitTree = false;
                    SetMoveTarget(targetTree.transform);
                    state = Enums.FarmerState.pick;
                }
                else
                {
                    isHaveCocoa = isMove = isPick = false;
                    isWaitTree = true;
                    ChangeAnimState();
                }
                break;
            case Enums.FarmerState.pick:
                StartPick();
                state = Enums.FarmerState.submit;
                break;
            case Enums.FarmerState.submit:
                var point = FindSubmit();
                if (point != null)
                {
                    submitPoint = point;
                    SetMoveTarget(point.transform);
                    state = Enums.FarmerState.Wait;
                }
                break;
            case Enums.FarmerState.Wait:
                isMove = false;
                stopMove = true;
                isWait = true;
                ChangeAnimState();
                state = Enums.FarmerState.findTree;
                break;
        }
    }

    /// <summary>The reserved source while it still has a load, else the first free one the line allows (reserved now).</summary>
    public IPickSource? FindTree()
    {
        if (targetTree != null && targetTree.hasGoods) return targetTree;
        return profile.FindSource(this);
    }

    /// <summary>A submit point with room for this worker's load, or none; the tree gives up the load now.</summary>
    public SubmitPointScript? FindSubmit()
    {
        var points = profile.points;
        if (points.Length == 0) points = profile.points = profile.CollectPoints();
        var i = profile.ChooseSubmit(points, this, out var first);
        if ((uint)i >= (uint)points.Length) return null;
        var point = points[i];
        isFirstWait = first;
        offDis = first ? 0f : PlantationRules.SecondInLineDistance;
        targetTree?.ChangeTreeState();
        isHaveCocoa = true;
        point.isWait = true;
        point.waitFarmerList.Add(this);
        return point;
    }

    public void SetMoveTarget(Transform t)
    {
        targetTree?.StopShake();
        isWait = false;
        stopMove = false;
        isMove = true;
        isPick = false;
        target = t;
        ChangeAnimState();
        HideEmoj();
    }

    public void StartPick()
    {
        if (targetTree != null)
        {
            targetTree.transform.DOShakeRotation(20f, 2f, 5, 10f, false)
                .SetLoops(-1, LoopType.Restart).SetDelay(0.75f).SetEase(Ease.InOutSine);
        }
        isMove = false;
        isPick = true;
        stopMove = true;
        pickTime = 0f;
        if (profile.PickEffect) par?.Play();
        if (pickCd != null)
        {
            pickCd.ShowFromZero(0.25f, Ease.OutSine);
            pickCd.Place(transform.position, PopHeight);
            pickCd.fillAmount = 0f;
        }
        ChangeAnimState();
    }

    /// <summary>The first worker left: this one walks up to the point.</summary>
    public void GoFirstWait()
    {
        offDis = 0f;
        stopMove = false;
        isWait = false;
        isMove = true;
        isFirstWait = true;
        ChangeAnimState();
        HideEmoj();
    }

    public void ChangeAnimState()
    {
        if (anim == null) return;
        anim.SetBool(IsMove, isMove);
        anim.SetBool(IsHaveCocoa, isHaveCocoa);
        anim.SetBool(IsPick, isPick);
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        UpdatePickCDPos();
        par_1?.SetActive(profile.Boosted || isBuff);
        if (isWaitTree)
        {
            waitTime = 0f;
            FindTarget();
            return;
        }
        if (isWait)
        {
            var point = submitPoint;
            if (point != null && point.ishaveForklift && isHaveCocoa && isFirstWait) HandOver(point);
            Idle(dt);
            return;
        }
        if (isPick)
        {
            waitTime = 0f;
            pickTime += dt * profile.WorkRatio * effBuff;
            var total = profile.PickSeconds;
            if (pickCd != null) pickCd.fillAmount = PlantationRules.PickProgress(pickTime, total);
            if (pickTime >= total && ProductionHooks.TutorialOver())
            {
                pickCd?.Hide(0.25f, Ease.InSine);
                pickTime = 0f;
                par?.Stop();
                FindTarget();
            }
            return;
        }
        if (target != null && !stopMove)
        {
            Walk(dt);
            return;
        }
        Idle(dt);
    }

    private void HandOver(SubmitPointScript point)
    {
        isHaveCocoa = false;
        handOvers++;
        point.waitFarmerList.Remove(this);
        point.FarmerBack();
        point.forklift?.GetCocoa();
        anim?.SetTrigger(DownAcitve);
        ChangeAnimState();
        CancelInvoke(nameof(FindTarget));
        Invoke(nameof(FindTarget), _findTarget!, 1f);
    }

    private void Walk(float dt)
    {
        waitTime = 0f;
        var here = transform.position;
        var to = target!.position - here;
        var dist = to.Length();
        var dir = dist > 1e-6f ? to / dist : Vector3.Zero;
        if (dir != Vector3.Zero) transform.rotation = VectorMath.Euler(0f, PlantationRules.Yaw(dir), 0f);
        var step = (profile.SpeedSheet + 1f) * basicSpeed * dt * speedBuff;
        var threshold = profile.StopThreshold;
        if (offDis > threshold && dist < offDis)
        {
            stopMove = true;
            isMove = false;
            ChangeAnimState();
            return;
        }
        if (offDis <= threshold && dist < 1f)
        {
            stopMove = true;
            target = null;
            FindTarget();
            return;
        }
        if (step > dist) step = dist;
        transform.position = here + dir * step;
    }

    private void Idle(float dt)
    {
        waitTime += dt;
        if (waitTime > profile.EmojWait)
        {
            ShowEmoj();
            emoj?.Place(transform.position, PopHeight);
        }
    }

    /// <summary>Keeps the visible displays over the worker.</summary>
    public void UpdatePickCDPos()
    {
        if (pickCd != null && pickCd.visible) pickCd.Place(transform.position, PopHeight);
        if (emoj != null && emoj.visible) emoj.Place(transform.position, PopHeight);
    }

    public void ShowEmoj()
    {
        if (emoj == null || emoj.visible) return;
        emojIsShow = true;
        emoj.Show(0.25f, Ease.OutSine);
    }

    public void HideEmoj()
    {
        if (emoj == null || !emoj.visible || !emojIsShow) return;
        emojIsShow = false;
        emoj.Hide(0.2f, Ease.InSine);
    }

    /// <summary>A manager's boost: faster picking and walking for <paramref name="buffTime"/> seconds.</summary>
    public void GetBuff(float eff, float speed, float buffTime)
    {
        isBuff = true;
        effBuff += eff;
        speedBuff += speed;
        Invoke(nameof(EndBuff), _endBuff!, buffTime);
    }

    public void EndBuff()
    {
        effBuff = speedBuff = 1f;
        isBuff = false;
    }

    protected override void OnDestroy()
    {
        profile.points = Array.Empty<SubmitPointScript>();
        pickCd?.Destroy();
        emoj?.Destroy();
    }
}
