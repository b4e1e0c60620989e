using PoseParty.Engine;

namespace Core.Utility;

/// <summary>Drives its object forward at the speed its meter gives (a test bench for speed meters).</summary>
public sealed class QX_Test_SpeedTest : Behaviour
{
    public QX_SpeedCalculator SpeedCalculator = new();

    protected override void Update()
    {
        SpeedCalculator.Update();
        transform.position += transform.forward * (SpeedCalculator.CurrentValue * Time.deltaTime);
    }
}
