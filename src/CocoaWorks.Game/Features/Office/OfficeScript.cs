using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Features.Office;

/// <summary>
/// The office: its own building on the map whose look follows the "Office" level, a tap opens
/// its upgrades (trucks, truck capacity and speed, the chocolate price), and its effect plays
/// after an upgrade there.
/// </summary>
public sealed class OfficeScript : MonoBehaviour
{
    public const string Area = "Office";

    public static OfficeScript? Instance { get; private set; }

    /// <summary>The focus point; its object's name is the zoom.</summary>
    public Transform? target;
    public ParticleEmitter? par;
    public Prefab? Fbx_L1, Fbx_L2, Fbx_L3, Fbx_L4, Fbx_L5;

    private GameObject? _look;
    private Action<GameObject>? _onClicked;

    /// <summary>The look shown now (1..5).</summary>
    public int ShownLook { get; private set; }

    /// <summary>Levels 3–4 show look 2, 5–6 look 3, 7–8 look 4, 9–10 look 5; any other level look 1.</summary>
    public static int LookFor(int level) => level switch
    {
        3 or 4 => 2,
        5 or 6 => 3,
        7 or 8 => 4,
        9 or 10 => 5,
        _ => 1,
    };

    protected override void Awake()
    {
        Instance = this;
        _onClicked = OnClicked;
    }

    protected override void Start()
    {
        CameraController.Instance?.onClickEvent.AddListener(_onClicked!);
        LoadFbx();
    }

    protected override void OnDestroy()
    {
        if (_onClicked != null) CameraController.Instance?.onClickEvent.RemoveListener(_onClicked);
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Shows the look of the current "Office" level (again after an upgrade).</summary>
    public void LoadFbx()
    {
        var look = LookFor(GameData.GetLevelValue(Area));
        if (_look != null && look == ShownLook) return;
        if (_look != null) Destroy(_look);
        _look = null;
        var prefab = look switch { 2 => Fbx_L2, 3 => Fbx_L3, 4 => Fbx_L4, 5 => Fbx_L5, _ => Fbx_L1 } ?? Fbx_L1;
        var go = prefab != null ? Instantiate(prefab, transform) : null;
        if (go == null) return;
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        _look = go;
        ShownLook = look;
    }

    /// <summary>A tap on the office zooms onto it and opens its upgrades.</summary>
    public void OnClicked(GameObject hit)
    {
        if (hit != gameObject) return;
        Buildings.FocusAndOpen(target, Area);
    }
}
