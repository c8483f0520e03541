using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Features.Office;

/// <summary>
/// Marks the building whose stage limits the income now (the slowest stage of the line), so the
/// player sees which upgrade raises it: an arrow bobbing over that building. It looks again every
/// second, so the mark moves as the bottleneck moves.
/// </summary>
public sealed class BottleneckMarker : MonoBehaviour
{
    public const float LookEvery = 1f;

    /// <summary>Where the arrow floats for "Plantation", "Production" and "Office".</summary>
    public Transform? plantation, production, office;
    public Transform? arrow;

    /// <summary>The area marked now ("" while nothing limits).</summary>
    public string marked { get; private set; } = "";

    private float _wait;
    private float _t;

    /// <summary>
    /// The building of the slowest stage: trees, workers and the loading at the submit points are
    /// the plantation's; forklifts and the factory's packing the production hall's; the trucks the
    /// office's. "" when no stage limits (nothing runs or every rate is unbounded).
    /// </summary>
    public static string AreaOf(ChocolateLineRates r)
    {
        var best = float.PositiveInfinity;
        var area = "";
        Consider(r.Trees, "Plantation");
        Consider(r.Workers, "Plantation");
        Consider(r.Loading, "Plantation");
        Consider(r.Forklifts, "Production");
        Consider(r.Factory, "Production");
        Consider(r.Trucks, OfficeScript.Area);
        return area;

        void Consider(float rate, string name)
        {
            if (!float.IsFinite(rate) || rate < 0f) return;
            if (rate < best)
            {
                best = rate;
                area = name;
            }
        }
    }

    protected override void Update()
    {
        _t += Time.deltaTime;
        _wait -= Time.deltaTime;
        if (_wait <= 0f)
        {
            _wait = LookEvery;
            Mark(AreaOf(IncomeModel.ChocolateLine()));
        }
        if (arrow != null && arrow.gameObject.activeSelf)
        {
            arrow.localPosition = new Vector3(0f, 0.6f * MathF.Sin(_t * 3f), 0f);
            arrow.localRotation = VectorMath.Euler(0f, _t * 90f, 0f);
        }
    }

    public void Mark(string area)
    {
        marked = area;
        var at = area switch { "Plantation" => plantation, "Production" => production, OfficeScript.Area => office, _ => null };
        if (arrow == null) return;
        if (at == null)
        {
            if (arrow.gameObject.activeSelf) arrow.gameObject.SetActive(false);
            return;
        }
        if (transform.position != at.position) transform.position = at.position;
        if (!arrow.gameObject.activeSelf) arrow.gameObject.SetActive(true);
    }
}
