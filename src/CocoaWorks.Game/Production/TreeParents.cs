using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Production;

/// <summary>
/// The plantation: lays out its 60 tree points, puts a tree on each, ticks their regrowth on
/// every physics step and opens the plantation's upgrades when tapped.
/// </summary>
public sealed class TreeParents : MonoSingleton<TreeParents>
{
    public TreeScript[] treePointArr = Array.Empty<TreeScript>();

    /// <summary>Camera focus point of the plantation; its object's name is the zoom used.</summary>
    public Transform? target;

    /// <summary>Played by the upgrades page after a plantation upgrade.</summary>
    public ParticleEmitter? par;

    private Action<GameObject>? _onClicked;

    protected override void Start()
    {
        _onClicked = OnClicked;
        CameraController.Instance?.onClickEvent.AddListener(_onClicked);
        var points = new List<TreeScript>(PlantationRules.TreeCount);
        for (var i = 0; i < transform.childCount; i++)
        {
            var t = transform.GetChild(i).GetComponent<TreeScript>();
            if (t != null) points.Add(t);
        }
        treePointArr = points.ToArray();
        var model = Resources.Load<Prefab>("FBX/Tree/" + GameData.MapPath + "tree_3");
        var n = Math.Min(treePointArr.Length, PlantationRules.TreeCount);
        for (var i = 0; i < n; i++)
        {
            var point = treePointArr[i];
            point.transform.localPosition = PlantationRules.TreeLocalPosition(i);
            if (model == null) continue;
            var look = Instantiate(model, point.transform);
            if (look == null) continue;
            look.transform.localPosition = System.Numerics.Vector3.Zero;
            point.AdoptCompleteLook(look);
            point.PrepareLooks();
        }
    }

    protected override void FixedUpdate()
    {
        var trees = treePointArr;
        for (var i = 0; i < trees.Length; i++) trees[i].OnFixedUpdate();
    }

    protected override void OnDestroy()
    {
        if (_onClicked != null) CameraController.Instance?.onClickEvent.RemoveListener(_onClicked);
    }

    /// <summary>A tap on the plantation zooms onto it and opens its upgrades.</summary>
    public void OnClicked(GameObject hit)
    {
        if (hit != gameObject) return;
        Buildings.FocusAndOpen(target, "Plantation");
    }
}

/// <summary>Tapping a building: zoom onto its focus point, then open its upgrades.</summary>
public static class Buildings
{
    public const float FocusOffset = 37f;
    public const float FocusTime = 0.3f;

    public static void FocusAndOpen(Transform? target, string area)
    {
        var cam = CameraController.Instance;
        if (cam != null && target != null)
            cam.Focus(target.position, CameraRules.SizeFromName(target.gameObject.name, cam.maxSize), FocusOffset, null, FocusTime);
        ProductionHooks.Run(ProductionHooks.OpenUpgradePage, area, "opening the upgrades page");
    }
}
