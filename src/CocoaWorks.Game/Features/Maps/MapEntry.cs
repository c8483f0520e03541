using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Localization;

namespace CocoaWorks.Game.Features.Maps;

/// <summary>What an entry of the map page offers.</summary>
public enum MapEntryState { NotAvailable, Locked, Open, Current }

/// <summary>
/// One map on the map page. Its children, in order: picture, name, description, go button,
/// current-map mark, progress group (requirement title, slider, count text), not-available mark
/// and, in development builds, the debug button.
/// </summary>
public sealed class MapEntry : MonoBehaviour
{
    public Image? picture;
    public LocalizationText? nameText, desText;
    public Button? goBtn;
    public GameObject? currentMark, progressGroup, notAvailableMark;
    public Slider? progressSlider;
    public Text? progressText;
    public Button? debugBtn;

    public int mapID = -1;
    public MapEntryState state;
    private MapPage? _page;
    private Action? _go;
#if DEBUG
    private Action? _debug;
#endif

    /// <summary>The state of a row for the collected orders and the current map.</summary>
    public static MapEntryState StateOf(MapVO row, int collected, int currentMap)
    {
        if (row.ID == currentMap) return MapEntryState.Current;
        if (!row.Available) return MapEntryState.NotAvailable;
        return collected < row.OrderRequirement ? MapEntryState.Locked : MapEntryState.Open;
    }

    public void Show(MapVO row, Sprite pictureSprite, int collected, MapPage page)
    {
        mapID = row.ID;
        _page = page;
        if (picture != null) picture.sprite = pictureSprite;
        nameText?.Set(row.Name);
        desText?.Set(row.Des);
        state = StateOf(row, collected, GameData.Map);
        Active(goBtn, state == MapEntryState.Open);
        Active(currentMark, state == MapEntryState.Current);
        Active(progressGroup, state == MapEntryState.Locked);
        Active(notAvailableMark, state is MapEntryState.NotAvailable or MapEntryState.Locked);
        if (state == MapEntryState.Locked)
        {
            var need = Math.Max(1, row.OrderRequirement);
            if (progressSlider != null) progressSlider.value = Math.Clamp((float)collected / need, 0f, 1f);
            if (progressText != null)
                progressText.text = collected.ToString(CultureInfo.InvariantCulture) + "/" + row.OrderRequirement.ToString(CultureInfo.InvariantCulture);
        }
        if (goBtn != null)
        {
            _go ??= () => _page?.Go(mapID);
            goBtn.onClick.RemoveListener(_go);
            goBtn.onClick.AddListener(_go);
        }
#if DEBUG
        if (debugBtn != null)
        {
            var show = state != MapEntryState.Current;
            Active(debugBtn, show);
            _debug ??= () => _page?.DebugGo(mapID);
            debugBtn.onClick.RemoveListener(_debug);
            if (show) debugBtn.onClick.AddListener(_debug);
        }
#else
        if (debugBtn != null) debugBtn.gameObject.SetActive(false);
#endif
    }

    private static void Active(Component? c, bool on)
    {
        if (c != null && c.gameObject.activeSelf != on) c.gameObject.SetActive(on);
    }

    private static void Active(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }
}
