using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using Object = CocoaWorks.Engine.Object;

namespace CocoaWorks.Game.Production;

/// <summary>
/// A small display floating over an actor and facing the camera: the picking progress, the
/// waiting bubble, the tap hint. The models lie flat, facing up, with their top towards +Z;
/// each frame they are turned towards the camera. They live under the scene object
/// "PopCanvas" when there is one.
/// </summary>
public sealed class PopDisplay
{
    public const string CanvasName = "PopCanvas";

    private static Quaternion _billboard = VectorMath.LookRotation(new Vector3(0, 0.77f, 0.64f), new Vector3(0, 0.64f, -0.77f));
    private static int _billboardFrame = -1;

    private readonly GameObject _go;
    private readonly Transform? _fill;
    private readonly Action _hideDone;
    private float _fillAmount;

    private PopDisplay(GameObject go)
    {
        _go = go;
        _fill = go.transform.Find("Fill");
        _hideDone = () =>
        {
            if (Object.IsAlive(_go)) _go.SetActive(false);
        };
    }

    public GameObject gameObject => _go;
    public bool visible => Object.IsAlive(_go) && _go.activeSelf;
    public float scale => Object.IsAlive(_go) ? _go.transform.localScale.X : 0f;

    /// <summary>The progress shown, 0..1 (the progress display only).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            _fillAmount = Mathf.Clamp01(value);
            if (_fill != null) _fill.localScale = new Vector3(MathF.Max(0.001f, _fillAmount), 1f, 1f);
        }
    }

    /// <summary>A hidden display built from <paramref name="path"/> at scale 0; none when the model is missing.</summary>
    public static PopDisplay? Create(string path, Transform? fallbackParent)
    {
        var template = Resources.Load<Prefab>(path);
        if (template == null) return null;
        var canvas = GameObject.Find(CanvasName);
        var go = Object.Instantiate(template, canvas != null ? canvas.transform : fallbackParent);
        if (go == null) return null;
        go.transform.localScale = Vector3.Zero;
        go.SetActive(false);
        return new PopDisplay(go);
    }

    /// <summary>Shows it and grows it from its current scale to full size.</summary>
    public void Show(float seconds, Ease ease)
    {
        if (!Object.IsAlive(_go)) return;
        _go.transform.DOKill();
        _go.SetActive(true);
        _go.transform.DOScale(1f, seconds).SetEase(ease);
    }

    /// <summary>Shows it growing from nothing.</summary>
    public void ShowFromZero(float seconds, Ease ease)
    {
        if (!Object.IsAlive(_go)) return;
        _go.transform.localScale = Vector3.Zero;
        Show(seconds, ease);
    }

    /// <summary>Shrinks it away and hides it at the end.</summary>
    public void Hide(float seconds, Ease ease)
    {
        if (!Object.IsAlive(_go)) return;
        _go.transform.DOKill();
        _go.transform.DOScale(0f, seconds).SetEase(ease).OnComplete(_hideDone);
    }

    /// <summary>Puts it <paramref name="height"/> units above a world point, facing the camera.</summary>
    public void Place(Vector3 world, float height)
    {
        if (!Object.IsAlive(_go)) return;
        _go.transform.SetPositionAndRotation(world + new Vector3(0f, height, 0f), Billboard());
    }

    public void Destroy()
    {
        if (Object.IsAlive(_go)) Object.Destroy(_go);
    }

    /// <summary>The rotation that turns a flat display towards the main camera (worked out once per frame).</summary>
    public static Quaternion Billboard()
    {
        if (_billboardFrame == Time.frameCount) return _billboard;
        _billboardFrame = Time.frameCount;
        var cam = Camera.main;
        if (cam == null) return _billboard;
        var rot = cam.transform.rotation;
        var f = Vector3.Transform(Vector3.UnitZ, rot);
        var u = Vector3.Transform(Vector3.UnitY, rot);
        _billboard = VectorMath.LookRotation(u, -f);
        return _billboard;
    }
}
