using System.Collections;
using PoseParty.Engine;

namespace Core.Extras.Debug;

/// <summary>
/// A frame-rate stress test: alternates the application's target frame rate between a high phase (150..300) and a
/// low phase (15..60) every interval, starting high; or applies one fixed target.
/// </summary>
public class QX_Debug_FrameRateTester : Behaviour
{
    public bool setTargetFrameRate;

    public int targetFrameRate = 30;

    public bool testRandom = true;

    public float testInterval = 2f;

    private bool _started;

    protected override void OnEnable()
    {
        // "When first enabled, before its first frame".
        if (_started)
        {
            return;
        }

        _started = true;
        if (setTargetFrameRate)
        {
            SetFrameRate();
        }

        if (testRandom)
        {
            StartRoutine(Test());
        }
    }

    public void SetFrameRate() => Application.targetFrameRate = targetFrameRate;

    private IEnumerator Test()
    {
        while (true)
        {
            Application.targetFrameRate = (int)(150f + (GameRandom.Value * 150f));
            yield return Wait.Seconds(testInterval);
            Application.targetFrameRate = (int)(15f + (GameRandom.Value * 45f));
            yield return Wait.Seconds(testInterval);
        }
    }
}
