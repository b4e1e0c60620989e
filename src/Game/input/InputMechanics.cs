namespace Core;

public enum InputMechanicType
{
    Swipe = 0,
}

public enum RotationDirection
{
    Clockwise = 0,
    AntiClockwise = 1,
}

/// <summary>Base of gesture readers built on the input manager.</summary>
public abstract class QX_Input_InputMechanicBase
{
    public abstract void Init(QX_Input_InputManager inputManager);
}

/// <summary>Swipe gestures are not available yet.</summary>
public sealed class QX_Input_SwipeInput : QX_Input_InputMechanicBase
{
    public override void Init(QX_Input_InputManager inputManager) => throw new NotImplementedException("Swipe input is not implemented. ");
}

/// <summary>Rotation gestures are not available yet.</summary>
public sealed class QX_Input_RotateInput : QX_Input_InputMechanicBase
{
    public override void Init(QX_Input_InputManager inputManager) => throw new NotImplementedException("Rotate input is not implemented. ");
}
