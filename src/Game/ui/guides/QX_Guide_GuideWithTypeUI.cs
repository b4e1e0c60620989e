using System.Collections;
using Core;
using PoseParty.Engine;

namespace _Scripts._UI;

/// <summary>
/// The tutorial hand: plays one gesture, or cycles through several, until the player presses or touches the
/// screen (or the guide is switched off), then runs the stored end action. Also shows instruction captions.
/// </summary>
public sealed class QX_Guide_GuideWithTypeUI : QX_Patterns_SingletonMono<QX_Guide_GuideWithTypeUI>
{
    public enum TypeOfGuide
    {
        HandDown = 0,
        HandInfinity = 1,
        HandLeftToRight = 2,
        HandRightToLeft = 3,
        HandTap = 4,
        HandTapAndHold = 5,
        HandTapAndHoldMold = 6,
        HandInfinityDown = 7,
    }

    private const float ListStartWait = 0.1f;
    private const float ListOverlap = 0.3f;
    private static readonly int ResetHash = Animator.StringToHash("Reset");

    public Animator? animator;
    public QX_Guide_Instructions? instructions;
    public QX_Guide_ButtonInstructions? buttonInstructions;
    public Action? action;
    public bool guideOn;
    public bool ListguideOn;
    public bool setOffTheGuide;
    public Routine? GuideList;

    /// <summary>The animator state a gesture plays, or null for a value outside the table.</summary>
    public static string? StateOf(TypeOfGuide type) => type switch
    {
        TypeOfGuide.HandDown => "HandUp",
        TypeOfGuide.HandInfinity => "HandInfinityIdle",
        TypeOfGuide.HandLeftToRight => "HandLefttoRight",
        TypeOfGuide.HandRightToLeft => "HandRighttoLeft",
        TypeOfGuide.HandTap => "HandTap",
        TypeOfGuide.HandTapAndHold => "HandTap",
        TypeOfGuide.HandTapAndHoldMold => "HandTapandHold",
        TypeOfGuide.HandInfinityDown => "HandInfinityIdle",
        _ => null,
    };

    protected override void UseThisInsteadOfBoot()
    {
        if (animator is null)
        {
            animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        }
    }

    public void SetGuide(TypeOfGuide typeOfGuide, Action? action)
    {
        this.action = action;
        SetGuide(typeOfGuide);
    }

    public void SetGuide(TypeOfGuide typeOfGuide)
    {
        if (animator is null)
        {
            return;
        }

        animator.sceneObject.SetActive(true);
        guideOn = true;
        if (StateOf(typeOfGuide) is { } state)
        {
            animator.Play(state, 0, 0f);
        }
    }

    public void SetGuideList(List<TypeOfGuide> typeOfGuides, Action? action)
    {
        this.action = action;
        SetGuideList(typeOfGuides);
    }

    public void SetGuideList(List<TypeOfGuide> typeOfGuides)
    {
        ListguideOn = true;
        // A running list keeps its own gestures.
        if (GuideList is null)
        {
            GuideList = StartRoutine(guideList(typeOfGuides));
            // A list that ended in its first step (an empty one) leaves no handle behind to block the next.
            if (!GuideList.IsRunning)
            {
                GuideList = null;
            }
        }
    }

    private IEnumerator guideList(List<TypeOfGuide> typeOfGuides)
    {
        var i = 0;
        while (true)
        {
            if (!ListguideOn)
            {
                GuideList = null;
                yield break;
            }

            if (i >= typeOfGuides.Count)
            {
                i = 0;
                if (typeOfGuides.Count == 0)
                {
                    GuideList = null;
                    yield break;
                }
            }

            SetGuide(typeOfGuides[i]);
            i++;
            yield return Wait.Seconds(ListStartWait);
            var info = animator is null ? default : animator.GetCurrentAnimatorStateInfo(0);
            yield return Wait.Seconds(info.length + info.normalizedTime - ListOverlap);
        }
    }

    protected override void Update()
    {
        if (guideOn && (Input.GetMouseButtonDown(0) || Input.touchCount > 0 || setOffTheGuide))
        {
            Reset();
            var end = action;
            setOffTheGuide = false;
            guideOn = false;
            ListguideOn = false;
            end?.Invoke();
            action = null;
        }
    }

    /// <summary>Ends the showing guide at the next frame, as a touch would.</summary>
    public void SetOffTheGuide()
    {
        if (guideOn)
        {
            setOffTheGuide = true;
        }
    }

    public void Reset() => animator?.SetTrigger(ResetHash);

    public void SetInstructions(QX_Guide_Instructions.InstructionType type, Action? action) =>
        instructions?.SetInstruction(type, action);
}
