using PoseParty.Engine;

namespace Stylora.MakeOver.Eyelash;

/// <summary>Shows an eyelash style on one eye of the character: the matching shape on, the eye's other shapes off.</summary>
public class CharacterEyelashCreator : Behaviour
{
    public Transform? rightEyelash;
    public Transform? leftEyelash;
    public EyelashData? eyelashData;

    private List<EyelashContainer> _eyelashContainers = [];

    protected override void Awake() => CollectEyelashContainers();

    public void SetEyelash(EyelashType eyelashType, Direction direction) => SetEyelashFrom(eyelashData, eyelashType, direction);

    /// <summary>Like <see cref="SetEyelash"/> with the style taken from another data asset, to try styles out.</summary>
    public void TestEyelashChange(EyelashData eyelashData, EyelashType eyelashType, Direction direction) =>
        SetEyelashFrom(eyelashData, eyelashType, direction);

    /// <summary>Sets every container of that eye: the style's shape gets its material, the other shapes go off.</summary>
    public void CreateEyelash(EyelashDatum eyelashDatum, Direction direction)
    {
        ArgumentNullException.ThrowIfNull(eyelashDatum);
        foreach (var container in _eyelashContainers)
        {
            if (container.direction != direction)
            {
                continue;
            }

            if (container.containerType == eyelashDatum.containerType)
            {
                container.Set(eyelashDatum.material, eyelashDatum.eyelashType);
            }
            else
            {
                container.Disable();
            }
        }
    }

    /// <summary>The type of the first container shown, whichever eye; Eyelash10 when none is.</summary>
    public EyelashType GetActiveEyelash()
    {
        foreach (var container in _eyelashContainers)
        {
            if (container.IsActive())
            {
                return container.CurrentEyelashType;
            }
        }

        return EyelashType.Eyelash10;
    }

    public Transform? GetEyelashTransformFor(Direction direction) => direction == Direction.Left ? leftEyelash : rightEyelash;

    private void SetEyelashFrom(EyelashData? data, EyelashType eyelashType, Direction direction)
    {
        // Not reachable in this game (a runtime is always playing); kept for tools that dress unplayed characters.
        if (!Application.isPlaying)
        {
            CollectEyelashContainers();
        }

        Log.Info("Setting eyelash for " + eyelashType.ToString() + direction.ToString());
        if (data is null)
        {
            throw new InvalidOperationException($"The eyelash creator on '{name}' has no eyelash data.");
        }

        var datum = data.Get(eyelashType)
            ?? throw new InvalidOperationException($"Eyelash data '{data.name}' lists no style {eyelashType}.");
        CreateEyelash(datum, direction);
    }

    private void CollectEyelashContainers()
    {
        _eyelashContainers = [.. GetComponentsInChildren<EyelashContainer>(includeInactive: true)];
    }
}
