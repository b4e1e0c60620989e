using BaseProject.Core.Core.Enums;
using PoseParty.Engine;

namespace Core.Extras;

/// <summary>A component with one action that its subclass fills in.</summary>
public abstract class QX_Execute_Executor : Behaviour
{
    protected abstract void Execute();
}

/// <summary>Runs its action at one chosen moment: creation, first frame, every frame, each enable or each disable.</summary>
public abstract class QX_Execute_TimeBasedExecutor : QX_Execute_Executor
{
    public ExecuteTimeType executeTime = ExecuteTimeType.None;

    protected override void Awake()
    {
        if (executeTime == ExecuteTimeType.Boot)
        {
            Execute();
        }
    }

    protected override void Start()
    {
        if (executeTime == ExecuteTimeType.Start)
        {
            Execute();
        }
    }

    protected override void Update()
    {
        if (executeTime == ExecuteTimeType.Update)
        {
            Execute();
        }
    }

    protected override void OnEnable()
    {
        if (executeTime == ExecuteTimeType.Enable)
        {
            Execute();
        }
    }

    protected override void OnDisable()
    {
        if (executeTime == ExecuteTimeType.Disable)
        {
            Execute();
        }
    }
}

/// <summary>Runs its action on the frame its key goes down.</summary>
public class QX_Execute_KeyPressedExecutor : QX_Execute_Executor
{
    public Key keyCode = Key.None;

    protected override void Update()
    {
        if (keyCode != Key.None && Input.GetKeyDown(keyCode))
        {
            Execute();
        }
    }

    protected override void Execute()
    {
    }
}
