/*
 * Shows one caption at a time and holds one callback for it. SetInstruction fills the text box,
 * shows it and stores the callback; Update then waits for a mouse press, hides the box and runs
 * the callback. OnObject links the two: it is set while a caption is up and null otherwise, so
 * presses with no caption showing do nothing here.
 */
using PoseParty.Engine;

namespace _Scripts._UI;

/// <summary>An instruction caption that names the action, shown until the next press.</summary>
public sealed class QX_Guide_Instructions : Behaviour
{
    public enum InstructionType
    {
        TapToStart = 0,
        PushTheObjectToTheSand = 1,
        ChooseTheWaxColor = 2,
        TapAndHoldToRoll = 3,
        TapAndHoldToDipCandle = 4,
        TAPAndHOLDTOMOLD = 5,
        TapAndHoldToBurn = 6,
        TapFinishDecorations = 7,

        // The pose levels' own captions.
        DragTheDotToItsRing = 8,
        TapPerformToDance = 9,

        // The runway's own.
        DragTheGarmentOntoHer = 10,
    }

    public SceneObject? TextBox;
    public Action? AfterAction;
    public SceneObject? OnObject;

    /// <summary>The caption of a type as written (shown in upper case); empty outside the table.</summary>
    public static string TextOf(InstructionType type) => type switch
    {
        InstructionType.TapToStart => "Tap To Start",
        InstructionType.PushTheObjectToTheSand => "Push The Object To The Sand",
        InstructionType.ChooseTheWaxColor => "Choose The Wax Color",
        InstructionType.TapAndHoldToRoll => "Tap & Hold To Roll",
        InstructionType.TapAndHoldToDipCandle => "Tap & Hold To Dip Candle",
        InstructionType.TAPAndHOLDTOMOLD => "TAP & HOLD TO MOLD",
        InstructionType.TapAndHoldToBurn => "Tap & Hold To Burn",
        InstructionType.TapFinishDecorations => "Tap To Finish Decorate",
        InstructionType.DragTheDotToItsRing => "Drag The Dot To Its Ring",
        InstructionType.TapPerformToDance => "Tap Perform To Dance",
        InstructionType.DragTheGarmentOntoHer => "Drag It Onto Her",
        _ => string.Empty,
    };

    protected override void Start() => TextBox?.SetActive(false);

    public void SetInstruction(InstructionType type, Action? action)
    {
        // Invariant casing gives the same letters under any system culture. A type outside the
        // table gives an empty caption, yet the box still opens and waits for a press.
        var caption = TextOf(type).ToUpperInvariant();
        OnObject = TextBox;
        if (OnObject is not null)
        {
            // A Text on the box itself wins; its children are searched only when it has none.
            var text = OnObject.GetComponent<Text>() ?? OnObject.GetComponentInChildren<Text>(true);
            if (text is not null)
            {
                text.text = caption;
            }

            OnObject.SetActive(true);
        }

        // Replaces a callback still waiting, so a caption set before the press drops the earlier
        // one's callback without running it.
        AfterAction = action;
    }

    protected override void Update()
    {
        if (OnObject.Exists() && Input.GetMouseButtonDown(0))
        {
            OnObject.SetActive(false);
            OnObject = null;
            AfterAction?.Invoke();
            AfterAction = null;
        }
    }
}
