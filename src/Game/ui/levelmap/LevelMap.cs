using System.Numerics;
using Core.Events.LevelEvents;
using PoseParty.Engine;
using PoseParty.Game.Foundation;
using PoseParty.Game.Play;
using PoseParty.Game.Sound;

namespace PoseParty.Game.UI;

/// <summary>
/// The level map: the levels reached so far with their stars and stages, the current one marked, in a list that
/// scrolls (drag, wheel, arrows) inside a 9:16 area that fits the window. A won level replays on a tap or Enter;
/// Done, or Esc (the modal stack's way back, through the <see cref="ModalScreen"/> on its screen), closes the map back
/// to the screen it was opened from; with pause over it, the map takes no keys or presses. A few pooled rows show
/// whichever levels are in view, so an open map allocates nothing per frame and costs the same with any number of levels.
/// </summary>
public sealed class LevelMap : Behaviour
{
    private const float DesignWidth = 1080f;
    private const float DesignHeight = 1920f;
    private const float DragStart = 14f;

    public SceneObject? screen;

    /// <summary>The map canvas's scaler, set to fit the 9:16 area to the window.</summary>
    public CanvasScaler? scaler;

    /// <summary>Where the list shows: presses inside it scroll, its top is the first row's place.</summary>
    public RectTransform? viewport;

    public List<LevelMapRow> rows = [];
    public float rowHeight = 176f;
    public float scrollSpeed = 14f;
    public Color wonCard = new(0.23f, 0.12f, 0.42f, 0.95f);
    public Color currentCard = new(1f, 0.31f, 0.6f, 1f);
    public Color earnedStar = new(1f, 0.88f, 0.31f, 1f);
    public Color emptyStar = new(1f, 1f, 1f, 0.18f);
    public Color playPill = new(0.24f, 0.78f, 0.5f, 1f);
    public Color herePill = new(1f, 1f, 1f, 0.25f);

    private readonly List<Camera> _paused = [];
    private List<LevelMapEntry> _entries = [];
    private float _scroll;
    private float _target;
    private int _selected;
    private int _version;
    private ModalScreen? _modal;
    private Vector2 _fitFor;
    private bool _pressed;
    private bool _dragging;
    private float _pressY;
    private float _pressScroll;

    /// <summary>The map of the loaded UI scene, if any.</summary>
    public static LevelMap? Current => TheOne<LevelMap>.Current;

    public bool IsOpen => screen.Exists() && screen.activeSelf;

    public IReadOnlyList<LevelMapEntry> Entries => _entries;

    /// <summary>The entry the keyboard is on.</summary>
    public int Selected => _selected;

    /// <summary>How far the list is scrolled, in design units from its top.</summary>
    public float Scroll => _scroll;

    protected override void Awake()
    {
        TheOne<LevelMap>.Set(this);
        _modal = screen?.GetComponent<ModalScreen>();
        screen?.SetActive(false);
    }

    protected override void OnDestroy() => TheOne<LevelMap>.Clear(this);

    /// <summary>Shows the map on the current level.</summary>
    public void Open()
    {
        if (IsOpen)
        {
            return;
        }

        var main = Core.QX_ProgressionSystem_ProgressionManager.IsNull ? 0 : Core.QX_ProgressionSystem_ProgressionManager.Instance.MainProgression;
        Open(LevelMapEntries.Build(new LevelMapEntries.FromGame(), main, LevelStars.Read()));
    }

    /// <summary>Shows the map of these entries (the game's from <see cref="Open()"/>).</summary>
    public void Open(List<LevelMapEntry> entries)
    {
        _entries = entries;
        _selected = Math.Max(0, _entries.FindIndex(e => e.IsCurrent));
        _pressed = false;
        _dragging = false;
        _fitFor = default;
        screen?.SetActive(true);
        PauseCamerasBelow();
        Fit();
        _target = _scroll = Clamp(CentredOn(_selected));
        _version++;
        Layout();
        Audio.Play(SoundCue.Click);
    }

    /// <summary>Button target, and Esc.</summary>
    public void UIButton_Close()
    {
        if (!IsOpen)
        {
            return;
        }

        screen?.SetActive(false);
        foreach (var camera in _paused)
        {
            if (camera.Exists())
            {
                camera.enabled = true;
            }
        }

        _paused.Clear();
    }

    /// <summary>A row's button: plays its level, unless the press was a drag of the list.</summary>
    public void TapRow(LevelMapRow row)
    {
        if (_dragging || row.Bound < 0 || row.Bound >= _entries.Count)
        {
            return;
        }

        Select(row.Bound);
        Play(row.Bound);
    }

    /// <summary>
    /// Plays an entry: a won level is replayed (nothing of the progression moves), the current level is where the
    /// player already is (the map closes, or a replay under way ends and the current level loads). A level not won
    /// yet cannot be started from the map.
    /// </summary>
    public void Play(int index)
    {
        if (index < 0 || index >= _entries.Count)
        {
            return;
        }

        var entry = _entries[index];
        if (entry.IsCurrent)
        {
            UIButton_Close();
            if (LevelReplay.IsActive)
            {
                LevelReplay.Clear();
                QX_Events_Level_LoadCurrentProgressionEvent.Send();
            }

            return;
        }

        if (!entry.Won)
        {
            return;
        }

        LevelReplay.Set(entry.Core, entry.CoreIndex, entry.Step);
        Log.Info($"Replay of {entry.Level}");
        UIButton_Close();
        QX_Events_Level_LoadCurrentProgressionEvent.Send();
    }

    /// <summary>Moves the keyboard's place, scrolling it into view.</summary>
    public void Select(int index)
    {
        if (_entries.Count == 0)
        {
            return;
        }

        var next = Math.Clamp(index, 0, _entries.Count - 1);
        if (next != _selected)
        {
            _selected = next;
            _version++;
        }

        var top = _selected * rowHeight;
        var view = ViewHeight;
        if (top < _target)
        {
            _target = top;
        }
        else if (top + rowHeight > _target + view)
        {
            _target = top + rowHeight - view;
        }

        _target = Clamp(_target);
    }

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        Fit();
        // Keys and presses are the top screen's: under the pause panel the map waits.
        if (_modal is null || ReferenceEquals(ModalStack.TopScreen, _modal))
        {
            Keys();
            Pointer();
        }
        else
        {
            _pressed = false;
            _dragging = false;
        }

        if (!_dragging)
        {
            _target = Clamp(_target);
            var step = 1f - MathF.Exp(-scrollSpeed * Time.unscaledDeltaTime);
            _scroll += (_target - _scroll) * step;
            if (MathF.Abs(_target - _scroll) < 0.5f)
            {
                _scroll = _target;
            }
        }

        Layout();
    }

    private void Keys()
    {
        if (Input.GetKeyDown(Key.DownArrow))
        {
            Select(_selected + 1);
        }
        else if (Input.GetKeyDown(Key.UpArrow))
        {
            Select(_selected - 1);
        }
        else if (Input.GetKeyDown(Key.Enter))
        {
            Play(_selected);
        }

        var wheel = Input.mouseScrollDelta;
        if (wheel != 0f)
        {
            _target = Clamp(_target - (wheel * rowHeight));
        }
    }

    private void Pointer()
    {
        if (viewport is null)
        {
            return;
        }

        var mouse = Input.mousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            _pressed = viewport.ContainsScreenPoint(new Vector2(mouse.X, mouse.Y));
            _dragging = false;
            _pressY = LocalY(mouse);
            _pressScroll = _scroll;
        }

        if (!_pressed)
        {
            return;
        }

        var moved = LocalY(mouse) - _pressY;
        if (!_dragging && MathF.Abs(moved) > DragStart)
        {
            _dragging = true;
        }

        if (_dragging)
        {
            // The list follows the finger: up moves it on to later levels.
            _scroll = _target = Clamp(_pressScroll + moved);
        }

        if (!Input.GetMouseButton(0))
        {
            _pressed = false;
        }
    }

    protected override void LateUpdate()
    {
        // A drag counts until the release's click has been seen, then ends.
        if (IsOpen && !_pressed && !Input.GetMouseButton(0))
        {
            _dragging = false;
        }
    }

    private float LocalY(Vector3 screenPoint) => Vector3.Transform(screenPoint, viewport!.worldToLocalMatrix).Y;

    private float ViewHeight => viewport is null ? 0f : viewport.rect.height;

    private float Clamp(float scroll) => Math.Clamp(scroll, 0f, MathF.Max(0f, (_entries.Count * rowHeight) - ViewHeight));

    private float CentredOn(int index) => (index * rowHeight) - ((ViewHeight - rowHeight) * 0.5f);

    // The 9:16 area takes the window's height, or its width when the window is narrower than 9:16: the canvas
    // matches whichever side is the tighter one, so the area and its text scale together.
    private void Fit()
    {
        var size = new Vector2(Screen.width, Screen.height);
        if (scaler is null || size == _fitFor || size.Y <= 0f)
        {
            return;
        }

        _fitFor = size;
        scaler.matchWidthOrHeight = size.X / size.Y >= DesignWidth / DesignHeight ? 1f : 0f;
    }

    private void Layout()
    {
        var first = (int)MathF.Floor(_scroll / rowHeight);
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var index = first + i;
            if (row.root is null)
            {
                continue;
            }

            var visible = index >= 0 && index < _entries.Count;
            if (row.root.sceneObject.activeSelf != visible)
            {
                row.root.sceneObject.SetActive(visible);
            }

            if (!visible)
            {
                row.Bound = -1;
                continue;
            }

            row.root.anchoredPosition = new Vector2(0f, -((index * rowHeight) - _scroll));
            if (row.Bound != index || row.BoundVersion != _version)
            {
                Bind(row, index);
            }
        }
    }

    private void Bind(LevelMapRow row, int index)
    {
        var entry = _entries[index];
        row.Bound = index;
        row.BoundVersion = _version;
        if (row.title is not null)
        {
            row.title.text = entry.Title;
        }

        if (row.subtitle is not null)
        {
            row.subtitle.text = entry.Subtitle;
        }

        if (row.card is not null)
        {
            row.card.color = entry.IsCurrent ? currentCard : wonCard;
        }

        row.focus?.SetActive(index == _selected);
        for (var s = 0; s < row.stars.Count; s++)
        {
            row.stars[s].color = s < entry.Stars ? earnedStar : emptyStar;
        }

        if (row.badge is not null)
        {
            row.badge.text = entry.IsCurrent ? "NOW" : "PLAY";
        }

        if (row.badgePill is not null)
        {
            row.badgePill.color = entry.IsCurrent ? herePill : playPill;
        }
    }

    private void PauseCamerasBelow()
    {
        // The map covers the whole window: the level's cameras would draw for nothing under it.
        foreach (var camera in SceneObject.FindObjectsOfType<Camera>())
        {
            if (camera.enabled && camera.targetTexture is null)
            {
                camera.enabled = false;
                _paused.Add(camera);
            }
        }
    }
}
