using System.Numerics;
using PoseParty.Engine;

namespace PoseParty.Game.UI;

/// <summary>
/// A small plate at the foot of the screen that tells the player a save failed ("Could not save: the disk is
/// full"). Built on the first failure and kept across level loads; it hides itself after a few seconds of real time
/// and comes back at the next failure.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    /// <summary>Seconds of real time the notice stays up.</summary>
    public const float ShownSeconds = 5f;

    private const int DiskFull = 28;
    private const int QuotaExceeded = 122;

    private Text? _text;
    private float _hideAt;

    /// <summary>The run's notice, if one was ever shown.</summary>
    public static SaveNotice? Current => Runtime.CurrentOrNull?.GetService<Holder>().Notice is { } n && n.Exists() ? n : null;

    /// <summary>The message on the plate (empty while hidden).</summary>
    public string Message => _text is not null && sceneObject.activeSelf ? _text.text : string.Empty;

    /// <summary>What the player reads for a failed write.</summary>
    public static string CouldNotSave(Exception e, string what = "") => e switch
    {
        IOException io when io.HResult is DiskFull or QuotaExceeded || io.Message.Contains("No space left", StringComparison.Ordinal)
            => $"Could not save{what}: the disk is full",
        UnauthorizedAccessException => $"Could not save{what}: the data folder cannot be written",
        _ => $"Could not save{what}: the disk refused the write",
    };

    /// <summary>Shows the message for a few seconds (main thread); again says the record is written at the next save.</summary>
    public static void Show(string message, bool again = true)
    {
        if (Runtime.CurrentOrNull is null)
        {
            return;
        }

        var notice = Current ?? Build();
        notice._text!.text = again ? message + "\nIt is saved again at the next save." : message;
        notice._hideAt = Time.unscaledTime + ShownSeconds;
        notice.sceneObject.SetActive(true);
    }

    protected override void Update()
    {
        if (Time.unscaledTime >= _hideAt)
        {
            sceneObject.SetActive(false);
        }
    }

    private static SaveNotice Build()
    {
        var root = new SceneObject("SaveNotice");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().sortingOrder = 31000;
        var plate = new SceneObject("Plate", root.transform);
        var rect = plate.AddComponent<RectTransform>();
        // At the foot of the screen, below the panels' buttons and clear of the top bar's counters.
        rect.anchorMin = new Vector2(0.5f, 0f);
        rect.anchorMax = new Vector2(0.5f, 0f);
        rect.anchoredPosition = new Vector2(0f, 8f + 27f);
        rect.sizeDelta = new Vector2(400f, 54f);
        var image = plate.AddComponent<Image>();
        image.color = new Color(0.12f, 0.1f, 0.16f, 0.9f);
        image.raycastTarget = false;
        var label = new SceneObject("Message", plate.transform);
        var labelRect = label.AddComponent<RectTransform>();
        labelRect.anchorMin = Vector2.Zero;
        labelRect.anchorMax = Vector2.One;
        labelRect.sizeDelta = new Vector2(-16f, -8f);
        var text = label.AddComponent<Text>();
        text.fontSize = 16;
        text.color = Color.white;
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;
        var notice = root.AddComponent<SaveNotice>();
        notice._text = text;
        Scenes.KeepAlive(root);
        Runtime.Current.GetService<Holder>().Notice = notice;
        return notice;
    }

    private sealed class Holder
    {
        public SaveNotice? Notice;
    }
}
