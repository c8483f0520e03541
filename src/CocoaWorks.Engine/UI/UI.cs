using System.Numerics;

namespace CocoaWorks.Engine.UI;

/// <summary>Short builders for UI trees made by code.</summary>
public static class UI
{
    /// <summary>A new UI object (with a <see cref="RectTransform"/>) under <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var rt = new RectTransform();
        _ = new GameObject(name, rt, parent);
        return rt;
    }

    /// <summary>A root canvas object (screen overlay, 1080 × 1920 reference) with the given sorting order.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var rt = Create(name);
        var canvas = rt.gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>Stretches a rectangle over its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretch(RectTransform rt, float inset = 0f)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = new Vector2(inset, inset);
        rt.offsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    /// <summary>Centres a fixed-size rectangle on its parent's anchor point at <paramref name="position"/>.</summary>
    public static RectTransform Place(RectTransform rt, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.anchorMin = a;
        rt.anchorMax = a;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>An image object: a plain colour (optionally rounded) or a sprite.</summary>
    public static Image CreateImage(string name, Transform parent, Color color, Vector2 size, float cornerRadius = 0f, Sprite? sprite = null)
    {
        var rt = Create(name, parent);
        rt.sizeDelta = size;
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = cornerRadius;
        img.sprite = sprite;
        return img;
    }

    /// <summary>A text object sized to <paramref name="size"/>.</summary>
    public static Text CreateText(string name, Transform parent, string text, float fontSize, Color color, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Create(name, parent);
        rt.sizeDelta = size;
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// A rounded button with a centred label (white with a dark outline, so it reads on any
    /// colour) that squashes to 0.92 while pressed.
    /// </summary>
    public static Button CreateButton(string name, Transform parent, string label, Color color, Vector2 size, float fontSize = 38f, float cornerRadius = 24f)
    {
        var img = CreateImage(name, parent, color, size, cornerRadius);
        var btn = img.gameObject.AddComponent<Button>();
        btn.targetGraphic = img;
        btn.pressScale = 0.92f;
        var text = CreateText("Text", img.transform, label, fontSize, Color.white, size);
        Stretch(text.rectTransform, 8f);
        text.outlineSize = 3f;
        text.outlineColor = new Color(0f, 0f, 0f, 0.6f);
        return btn;
    }

    /// <summary>The centre of a rectangle on the screen (pixels, origin top-left): where to click it.</summary>
    public static Vector2 ScreenPointOf(RectTransform rt)
    {
        var c = rt.TransformPoint(new Vector3(rt.rect.center, 0f));
        return new Vector2(c.X, c.Y);
    }

    /// <summary>A screen point (origin top-left, y down) in a rectangle's local space (y up).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rt, Vector2 screenPoint, out Vector2 localPoint)
    {
        if (!Matrix4x4.Invert(rt.localToWorldMatrix, out var inv))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        var p = Vector3.Transform(new Vector3(screenPoint, 0f), inv);
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }
}
