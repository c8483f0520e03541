using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Production;

/// <summary>
/// A plantation worker: reserves a tree, walks there, picks, carries the load to a submit point
/// and hands it to the forklift parked there; then the next trip. Workers 0–7 work the near half
/// of the plantation and submit points 0–3, the others the far half and points 4 and up.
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
    public TreeScript? targetTree;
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

    /// <summary>The submit points of all workers, filled on first use; cleared when any worker goes.</summary>
    public static SubmitPointScript[] submitPointScripts = Array.Empty<SubmitPointScript>();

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
        basicSpeed = LineConfig.WorkerSpeed;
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

    /// <summary>The reserved tree while it still has cocoa, else the first free tree of this worker's half (reserved now).</summary>
    public TreeScript? FindTree()
    {
        if (targetTree != null && targetTree.treeState != Enums.TreeState.empty) return targetTree;
        var parents = TreeParents.Instance;
        if (parents == null) return null;
        var i = PlantationRules.FindTree(parents.treePointArr, isFarGroup);
        return i >= 0 ? parents.treePointArr[i] : null;
    }

    /// <summary>A submit point with room for this worker's load, or none; the tree gives up the load now.</summary>
    public SubmitPointScript? FindSubmit()
    {
        if (submitPointScripts.Length == 0) submitPointScripts = CollectSubmitPoints();
        var i = PlantationRules.ChooseSubmitPoint(submitPointScripts, isFarGroup, GameValue.NumberOfFroklifts, out var first);
        if (i < 0) return null;
        var point = submitPointScripts[i];
        isFirstWait = first;
        offDis = first ? 0f : PlantationRules.SecondInLineDistance;
        targetTree?.ChangeTreeState();
        isHaveCocoa = true;
        point.isWait = true;
        point.waitFarmerList.Add(this);
        return point;
    }

    internal static SubmitPointScript[] CollectSubmitPoints()
    {
        var root = FarmerParents.Instance?.submitPoint;
        if (root == null) return Array.Empty<SubmitPointScript>();
        var list = new List<SubmitPointScript>(root.childCount);
        for (var i = 0; i < root.childCount; i++)
        {
            var p = root.GetChild(i).GetComponent<SubmitPointScript>();
            if (p != null) list.Add(p);
        }
        return list.ToArray();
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
        par?.Play();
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
        par_1?.SetActive(GameData.DoubleWorkTime[GameData.Map] > 0f || isBuff);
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
            pickTime += dt * GameValue.WorkSpeeRatio * effBuff;
            var total = PlantationRules.PickSeconds(GameValue.CapacityOfForklift, GameValue.EfficiencyOfWorkers);
            if (pickCd != null) pickCd.fillAmount = pickTime / total;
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
        var step = (GameValue.WorkerSpeed + 1f) * basicSpeed * dt * speedBuff;
        if (offDis > 1f && dist < offDis)
        {
            stopMove = true;
            isMove = false;
            ChangeAnimState();
            return;
        }
        if (offDis <= 1f && dist < 1f)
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
        if (waitTime > GameData.Farmer_EmojWaitTime)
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
        submitPointScripts = Array.Empty<SubmitPointScript>();
        pickCd?.Destroy();
        emoj?.Destroy();
    }
}
