using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Localization;
using Object = CocoaWorks.Engine.Object;

namespace CocoaWorks.Game.Pages;

/// <summary>
/// The page stack. Pages are built from the templates named in "Doc/UITypeJson" under the
/// scene object "Canvas"; opening a page pauses the one below, closing it resumes that one.
/// A closed page is destroyed, so the next push of its type builds it anew.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    public const string CanvasName = "Canvas";

    /// <summary>The main page, set by the UI root (features cast it to their MainPage).</summary>
    public UIBase? mainPage;

    private RectTransform? _canvasTransform;

    /// <summary>Page type → template path.</summary>
    public readonly Dictionary<string, string> panelPathDict = new(StringComparer.Ordinal);

    /// <summary>Page type → its live page.</summary>
    public readonly Dictionary<string, UIBase> panelDict = new(StringComparer.Ordinal);

    /// <summary>Open pages, the front-most on top.</summary>
    public readonly Stack<UIBase> panelStack = new();

    public UIManager()
    {
        foreach (var row in UIInfoList.Load().UIList)
        {
            if (string.IsNullOrEmpty(row.panelType) || string.IsNullOrEmpty(row.path))
            {
                Debug.LogWarning("[UIManager] a page row without a type or a path is skipped");
                continue;
            }
            if (panelPathDict.ContainsKey(row.panelType)) Debug.LogWarning($"[UIManager] page type {row.panelType} is listed twice; the later row wins");
            panelPathDict[row.panelType] = row.path;
        }
    }

    /// <summary>The layout node of the scene object "Canvas" (looked up again once the cached one is gone).</summary>
    public RectTransform? CanvasTransform()
    {
        if (_canvasTransform != null) return _canvasTransform;
        _canvasTransform = GameObject.Find(CanvasName)?.transform as RectTransform;
        return _canvasTransform;
    }

    /// <summary>The open pages' types, the bottom one first (what the review tools' dump lists).</summary>
    public List<string> OpenPageTypes()
    {
        var types = new List<string>(panelStack.Count);
        foreach (var page in panelStack) types.Add(page.pageType);
        types.Reverse();
        return types;
    }

    /// <summary>The front-most open page, or null.</summary>
    public UIBase? TopPanel => panelStack.Count > 0 ? panelStack.Peek() : null;

    /// <summary>Whether the page type has a row and its template exists (pages still to come have neither).</summary>
    public bool HasTemplate(string? type) =>
        type != null && panelPathDict.TryGetValue(type, out var path) && Resources.IsRegistered(path);

    /// <summary>Whether the stack holds the page type's live page.</summary>
    public bool IsOpen(string type) =>
        panelDict.TryGetValue(type, out var page) && IsLive(page) && panelStack.Contains(page);

    private static bool IsLive(UIBase? page) => page != null && page.gameObject != null && !page.isClosing;

    /// <summary>The live page of a type, built from its template when there is none; null (logged) when it cannot be built.</summary>
    public UIBase? GetPanel(string type)
    {
        if (type == null) return null;
        if (panelDict.TryGetValue(type, out var live) && IsLive(live)) return live;
        if (!panelPathDict.TryGetValue(type, out var path))
        {
            Debug.LogError($"[UIManager] no page type {type} in {UIInfoList.TablePath}");
            return null;
        }
        var canvas = CanvasTransform();
        if (canvas == null)
        {
            Debug.LogError($"[UIManager] there is no scene object \"{CanvasName}\" to open {type} under");
            return null;
        }
        if (!Resources.IsRegistered(path))
        {
            Debug.LogError($"[UIManager] the page {type} has no template at {path}");
            return null;
        }
        var go = Object.Instantiate(Resources.Load<Prefab>(path), canvas);
        if (go == null) return null;
        var page = go.GetComponent<UIBase>();
        if (page == null)
        {
            Debug.LogError($"[UIManager] the template {path} has no page component");
            Object.DestroyImmediate(go);
            return null;
        }
        page.pageType = type;
        panelDict[type] = page;
        return page;
    }

    /// <summary>Opens a page (or returns the one already open, changing nothing); returns its scene object.</summary>
    public GameObject? PushPanel(string type)
    {
        if (type != null && IsOpen(type)) return panelDict[type].gameObject;
        var page = GetPanel(type!);
        if (page == null) return null;
        if (panelStack.Count > 0) Call(panelStack.Peek(), static p => p.OnPause(), "OnPause");
        panelStack.Push(page);
        Call(page, static p => p.RemoveEvent(), "RemoveEvent");
        Call(page, static p => p.OnEnter(), "OnEnter");
        return page.gameObject;
    }

    /// <summary>Closes the front-most page and resumes the one below it.</summary>
    public void PopPanel()
    {
        if (panelStack.Count == 0) return;
        var page = panelStack.Pop();
        if (page != null)
        {
            page.isClosing = true;
            Call(page, static p => p.OnExit(), "OnExit");
        }
        // Pages destroyed by a scene change may still sit below: drop them.
        while (panelStack.Count > 0 && panelStack.Peek() == null) panelStack.Pop();
        if (panelStack.Count > 0) Call(panelStack.Peek(), static p => p.OnResume(), "OnResume");
    }

    /// <summary>Back or Escape: the front page closes unless it is the bottom one (the main page stays).</summary>
    public bool Back()
    {
        if (panelStack.Count < 2) return false;
        var top = panelStack.Peek();
        if (top == null) return false;
        Call(top, static p => p.OnBackPressed(), "OnBackPressed");
        return true;
    }

    /// <summary>Forgets every page and the stack (the map change does this before the next scene).</summary>
    public void Clear()
    {
        panelStack.Clear();
        panelDict.Clear();
        mainPage = null;
        _canvasTransform = null;
    }

    /// <summary>The text of a manager rarity: 2 senior, 3 top, anything else none.</summary>
    public string GetRariyString(int rarity) => rarity switch
    {
        2 => LocalizationControl.Instance.GetString("general_senior"),
        3 => LocalizationControl.Instance.GetString("general_top"),
        _ => "",
    };

    /// <summary>Whether the screen is tall enough (height / width above 1.99) to have a notch.</summary>
    public static bool HaveNotch() => HaveNotch(Screen.width, Screen.height);

    public static bool HaveNotch(int width, int height) => width > 0 && (float)height / width > 1.99f;

    private static void Call(UIBase page, Action<UIBase> step, string what)
    {
        if (page == null) return;
        try { step(page); }
        catch (Exception e) { Debug.LogError($"[UIManager] {page.pageType}.{what} failed: {e}"); }
    }
}
