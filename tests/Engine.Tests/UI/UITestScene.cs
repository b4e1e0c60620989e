/*
 * Builds small UI trees in code, so that widget and layout tests need no scene data. Canvas makes
 * the root and hands back its component, whose transform then serves as the parent for Element or
 * for the shorthand Centred. EventSystem adds the object that carries input handling, and
 * AssertRect compares the rectangles that come out.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests;

/// <summary>Builds UI trees in code: canvases, rect elements and an event system.</summary>
internal static class UITestScene
{
    public static Canvas Canvas(int sortingOrder = 0, Vector2? referenceResolution = null, float match = 0f)
    {
        var go = new SceneObject("Canvas");
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        if (referenceResolution is { } res)
        {
            var scaler = go.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = res;
            scaler.matchWidthOrHeight = match;
        }

        // Brings the canvas up to date at once, as no frame has been stepped here. The type is
        // written with its full name because the method Canvas hides it in this expression.
        global::PoseParty.Engine.Canvas.ForceUpdateCanvases();
        return canvas;
    }

    /// <summary>
    /// With split anchors, sizeDelta adds to the span between them: anchors (0,0) and (1,1) with a
    /// zero sizeDelta cover the whole parent.
    /// </summary>
    public static RectTransform Element(
        Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var go = new SceneObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = sizeDelta;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>A centred element of the given size at an anchored position from the canvas centre.</summary>
    public static RectTransform Centred(Transform parent, string name, Vector2 anchoredPosition, Vector2 size) =>
        Element(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), anchoredPosition, size);

    public static EventSystem EventSystem()
    {
        var go = new SceneObject("EventSystem");
        go.AddComponent<UIInputModule>();
        return go.AddComponent<EventSystem>();
    }

    public static void AssertRect(Rect expected, Rect actual, float eps = 1e-3f)
    {
        Assert.Equal(expected.x, actual.x, eps);
        Assert.Equal(expected.y, actual.y, eps);
        Assert.Equal(expected.width, actual.width, eps);
        Assert.Equal(expected.height, actual.height, eps);
    }
}
