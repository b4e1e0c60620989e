using System.Numerics;
using BaseProject.CoreExtras.DragAndDropMechanic;
using PoseParty.Engine;
using PoseParty.Game.Sound;
using Stylora.CharacterNamespace.Shared;
using Stylora.NearestObjectSelectorWhenTapped;

namespace PoseParty.Game.Runway;

/// <summary>
/// Drag and drop onto the model: a picked garment aims at its own place on her (head, chest, hips or feet), which
/// glows while it is carried; a hit dresses her at once in the garment while it glides in; a miss glides back to
/// its place on the rail. Picked garments grow a little, so the player sees what is in hand.
/// </summary>
public sealed class WardrobeDropSelector : QX_DragAndDrop_DragAndDropObjectSelector
{
    private const float PickedScale = 1.2f;

    public CharacterCustomizer? customizer;

    /// <summary>The glow shown over the carried garment's place on the model.</summary>
    public Transform? placeGlow;
    public float glowPulseSpeed = 7f;

    /// <summary>Seconds a missed garment takes to glide back to the rail.</summary>
    public float returnDuration = 0.4f;

    private readonly Dictionary<QX_DragAndDrop_DragAndDropObject, Vector3> _railPositions = new(ReferenceEqualityComparer.Instance);
    private Vector3 _restScale = Vector3.One;
    private Transform? _defaultTarget;
    private WardrobeItem? _carried;
    private float _glowTime;

    /// <summary>Items dropped onto the model so far.</summary>
    public int Dressed { get; private set; }

    /// <summary>True when every item has been worn and the last glide has ended.</summary>
    public bool IsOutfitComplete => objectsToSelect.Count == 0;

    /// <summary>Where a garment hangs on the rail (where a miss sends it back).</summary>
    public Vector3 RailPosition(QX_DragAndDrop_DragAndDropObject item) =>
        _railPositions.TryGetValue(item, out var at) ? at : item.transform.position;

    /// <summary>The point a garment must be dropped on: its own place on the model, else the selector's target.</summary>
    public Transform? TargetFor(QX_DragAndDrop_DragAndDropObject item) =>
        item.GetComponent<WardrobeItem>()?.place ?? _defaultTarget ?? target;

    protected override void Start()
    {
        base.Start();
        _defaultTarget = target;
        foreach (var item in objectsToSelect)
        {
            _railPositions[item] = item.transform.position;
        }

        placeGlow?.sceneObject.SetActive(false);
    }

    protected override void Update()
    {
        base.Update();
        if (placeGlow is null || _carried is null)
        {
            return;
        }

        _glowTime += Time.deltaTime;
        var pulse = 1f + (0.14f * MathF.Sin(_glowTime * glowPulseSpeed));
        placeGlow.position = _carried.PlacePoint;
        placeGlow.localScale = Vector3.One * (_carried.placeSize * pulse);
    }

    protected override void OnObjectSelected()
    {
        var picked = SelectedObject!.transform;
        // A garment still gliding back is caught where it is.
        Tweens.Kill(picked);
        _restScale = picked.localScale;
        picked.localScale = _restScale * PickedScale;
        target = TargetFor(SelectedObject);
        _carried = SelectedObject.GetComponent<WardrobeItem>();
        _glowTime = 0f;
        if (placeGlow is not null && _carried is not null)
        {
            placeGlow.position = _carried.PlacePoint;
            placeGlow.sceneObject.SetActive(true);
        }
    }

    protected override void OnDroppedTarget()
    {
        HideGlow();
        var dropped = SelectedObject!;
        dropped.transform.localScale = _restScale;
        var item = dropped.GetComponent<WardrobeItem>();
        if (item is not null && customizer is not null)
        {
            item.DressOn(customizer);
        }

        Dressed++;
        Audio.Play(SoundCue.GarmentOn);
        Log.Info("Dressed " + (item?.itemId ?? dropped.name));
        base.OnDroppedTarget();
        // The glide shrinks the item into the model.
        Tweens.Scale(dropped.transform, 0.2f, dropAnimationDuration).SetUpdate(false);
    }

    // A miss is left where it fell by the drag-and-drop rule; on the runway it goes back to the rail.
    protected override void OnDroppedWrongArea()
    {
        HideGlow();
        var missed = SelectedObject!;
        missed.transform.localScale = _restScale;
        Tweens.Move(missed.transform, RailPosition(missed), returnDuration);
    }

    private void HideGlow()
    {
        _carried = null;
        placeGlow?.sceneObject.SetActive(false);
    }
}
