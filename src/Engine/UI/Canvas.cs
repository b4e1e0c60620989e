using System.Numerics;

namespace PoseParty.Engine;

/// <summary>How a canvas is placed.</summary>
public enum RenderMode
{
    /// <summary>Drawn over the screen.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Drawn in front of a camera.</summary>
    ScreenSpaceCamera = 1,
    /// <summary>Placed in the world like an object.</summary>
    WorldSpace = 2,
}

/// <summary>
/// Root of a UI tree drawn over the screen. A root canvas sizes its rect to the screen divided by the scale factor,
/// so its children lay out in reference units and their world positions come out in screen pixels.
/// Canvases with a higher <see cref="sortingOrder"/> draw later and take the pointer first.
/// </summary>
public class Canvas : Behaviour
{
    /// <summary>How the canvas is placed.</summary>
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>Canvases draw in ascending order; higher is on top.</summary>
    public int sortingOrder;

    /// <summary>A nested canvas with this set sorts on its own order; otherwise it belongs to its root.</summary>
    public bool overrideSorting;

    /// <summary>For camera-space canvases (drawn as overlay here).</summary>
    public Camera? worldCamera;

    private float _scaleFactor = 1f;
    private Vector2 _lastScreen;
    private Vector2 _lastArea;
    private float _lastScale = -1f;

    /// <summary>Canvas units to screen pixels: from the <see cref="CanvasScaler"/>, else 1.</summary>
    public float scaleFactor => isRootCanvas ? _scaleFactor : rootCanvas._scaleFactor;

    /// <summary>The canvas's rect.</summary>
    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>True when no canvas is above this one.</summary>
    public bool isRootCanvas => transform.parent?.GetComponentInParent<Canvas>() is null;

    /// <summary>The topmost canvas this one lies in.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                var c = t.sceneObject.GetComponent<Canvas>();
                if (c is not null && c.isActiveAndEnabled)
                {
                    root = c;
                }
            }

            return root;
        }
    }

    /// <summary>The canvas's area on the screen in pixels.</summary>
    public Rect pixelRect => new(0f, 0f, Screen.width, Screen.height);

    /// <summary>
    /// Lays out every enabled root canvas for the current screen size, then the window-filling rects (cheap when
    /// nothing changed), so a press tested right after a resize meets the new layout.
    /// </summary>
    public static void ForceUpdateCanvases()
    {
        var list = RenderWorld.Current._canvases;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].UpdateLayout();
        }

        Runtime.Current.GetSystem<CanvasLayoutSystem>().ApplyFills();
    }

    /// <summary>
    /// The enabled root canvases in draw order: lower sorting order first, equal orders in enable order.
    /// The host draws them in this order; the pointer tests them in reverse.
    /// </summary>
    public static void GetRootCanvasesInDrawOrder(List<Canvas> result)
    {
        result.Clear();
        var list = RenderWorld.Current._canvases;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas)
            {
                continue;
            }

            var at = result.Count;
            while (at > 0 && result[at - 1].sortingOrder > c.sortingOrder)
            {
                at--;
            }

            result.Insert(at, c);
        }
    }

    /// <summary>
    /// Applies the screen's safe area and the scale to the root rect when they changed: the root rect covers the
    /// safe area (centred in the window), so children anchored to its edges stay inside the window at any shape.
    /// </summary>
    public void UpdateLayout()
    {
        if (!isRootCanvas || renderMode == RenderMode.WorldSpace)
        {
            return;
        }

        var screen = new Vector2(Screen.width, Screen.height);
        var safe = Screen.safeArea;
        var area = new Vector2(safe.width, safe.height);
        var scaler = GetComponent<CanvasScaler>();
        var scale = scaler is not null && scaler.enabled ? scaler.ComputeScaleFactor(area) : 1f;
        if (scale <= 0f || float.IsNaN(scale))
        {
            scale = 1f;
        }

        if (screen == _lastScreen && area == _lastArea && scale == _lastScale
            && transform is RectTransform { localScale.X: var s } && s == scale)
        {
            return;
        }

        _lastScreen = screen;
        _lastArea = area;
        _lastScale = scale;
        _scaleFactor = scale;
        if (transform is RectTransform rt)
        {
            rt.DriveAsCanvasRoot(area / scale, scale, new Vector2(safe.center.X * 2f, safe.center.Y * 2f));
        }

    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        // A canvas always lays out a rect, even when its object was made without one.
        if (transform is not RectTransform)
        {
            // Children laid out so far saw an empty rect at the origin; start from that so they follow the screen rect.
            sceneObject.AddComponent<RectTransform>().ResetToEmptyRect();
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        var world = RenderWorld.Current;
        RenderWorld.Add(world._canvases, this);
        world._canvasVersion++;
        _lastScale = -1f;
        UpdateLayout();
        Runtime.Current.GetSystem<CanvasLayoutSystem>();
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        var world = RenderWorld.Current;
        world._canvases.Remove(this);
        world._canvasVersion++;
    }
}

/// <summary>How a canvas scaler sizes the UI.</summary>
public enum CanvasScaleMode
{
    /// <summary>One UI unit is one pixel.</summary>
    ConstantPixelSize = 0,
    /// <summary>Scales with the screen against a reference resolution.</summary>
    ScaleWithScreenSize = 1,
}

/// <summary>How the scale follows a screen whose shape differs from the reference.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends matching the width and the height.</summary>
    MatchWidthOrHeight = 0,
    /// <summary>Scales so the whole reference fits (the UI grows).</summary>
    Expand = 1,
    /// <summary>Scales so the reference fills the screen (the UI shrinks).</summary>
    Shrink = 2,
}

/// <summary>Scales a root canvas: a constant factor, or the screen measured against a reference resolution.</summary>
public class CanvasScaler : Behaviour
{
    /// <summary>How the UI is sized.</summary>
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ConstantPixelSize;
    /// <summary>The resolution the UI was designed at.</summary>
    public Vector2 referenceResolution = new(800f, 600f);
    /// <summary>How the scale follows a different screen shape.</summary>
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 follows the width, 1 the height, between blends them (in log space).</summary>
    public float matchWidthOrHeight;

    /// <summary>The factor in constant pixel size mode.</summary>
    public float scaleFactor = 1f;
    /// <summary>Sprite pixels per UI unit.</summary>
    public float referencePixelsPerUnit = 100f;

    /// <summary>The scale factor for a screen size.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return scaleFactor;
        }

        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
        {
            return 1f;
        }

        var sx = screen.X / referenceResolution.X;
        var sy = screen.Y / referenceResolution.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, Mathf.LerpUnclamped(MathF.Log2(sx), MathF.Log2(sy), Mathf.Clamp01(matchWidthOrHeight))),
        };
    }
}

/// <summary>Fades and switches off the pointer for a whole UI subtree.</summary>
public class CanvasGroup : Behaviour
{
    /// <summary>Multiplies the alpha of every graphic below.</summary>
    public float alpha = 1f;
    /// <summary>False makes every selectable below not interactable.</summary>
    public bool interactable = true;
    /// <summary>False lets the pointer pass through the graphics below.</summary>
    public bool blocksRaycasts = true;
    /// <summary>True to ignore the groups above.</summary>
    public bool ignoreParentGroups;
}

/// <summary>Keeps canvases sized to the screen's safe area, and window-filling rects to the window, before the host draws.</summary>
public sealed class CanvasLayoutSystem : EngineSystem
{
    private readonly List<FillWindow> _fills = [];

    internal void Add(FillWindow fill)
    {
        if (!_fills.Contains(fill))
        {
            _fills.Add(fill);
        }
    }

    internal void Remove(FillWindow fill) => _fills.Remove(fill);

    internal void ApplyFills()
    {
        for (var i = 0; i < _fills.Count; i++)
        {
            _fills[i].Apply();
        }
    }

    /// <inheritdoc/>
    protected internal override void OnBeforeDraw() => Canvas.ForceUpdateCanvases();
}
