/*
 * Taps and releases go to the info text, while each Hold rewrites the two movement texts from the
 * input manager's current values. A release also starts a routine that refreshes the movement
 * texts later.
 */
using System.Collections;
using System.Globalization;
using Core;
using PoseParty.Engine;

/// <summary>Shows the input manager's notifications and movement values on three texts (test scenes).</summary>
public sealed class QX_Input_Test_InputDebugListener : QX_Input_InputHandler
{
    public Text? deltaMovementText;
    public Text? totalMovementText;
    public Text? infoText;

    protected override void OnTap() => SetText(infoText, "On tap");

    protected override void OnTapHold() => WriteMovement();

    protected override void OnTapUp()
    {
        SetText(infoText, "On tap up");
        StartRoutine(SetMovementTexts());
    }

    private IEnumerator SetMovementTexts()
    {
        // The manager clears its movement only after the Up listeners return, so writing at once
        // would show the old values; waiting lets the cleared ones appear.
        yield return null;
        WriteMovement();
    }

    private void WriteMovement()
    {
        SetText(deltaMovementText, " delta movement is " + Format(InputManager.TouchTouchDeltaMovement));
        SetText(totalMovementText, "Total movement is " + Format(InputManager.TotalTouchTouchMovement));
    }

    private static string Format(System.Numerics.Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");

    /// <summary>
    /// An unassigned text is skipped.
    /// </summary>
    private static void SetText(Text? target, string value)
    {
        if (target is not null)
        {
            target.text = value;
        }
    }
}
