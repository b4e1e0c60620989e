/*
 * Loads a level, breaks the match between the left hand's dot and ring in one way, and checks the
 * exact report of the markings check. The faults are made on live objects after loading, so
 * colours and symbols are altered without touching the level's data. An unchanged level must
 * report nothing.
 */
using Core;
using PoseParty.Engine;
using PoseParty.Game.Checks;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.Play;

/// <summary>Each limb's dot and ring share one colour and show the limb's symbol; the check names what breaks it.</summary>
public sealed class LimbMarkingsTests
{
    [Theory]
    [InlineData("none", null)]
    [InlineData("ring colour", "Handle_LeftHand's dot #FF5FA8 and ring #FFFFFF differ in colour")]
    [InlineData("drag colour", "Handle_LeftHand's dot turns from #FF5FA8 to #6BFF9E while dragged")]
    [InlineData("dot symbol", "Handle_LeftHand's dot shows no hand symbol")]
    [InlineData("ring symbol", "Handle_LeftHand's ring shows no hand symbol")]
    public void A_level_whose_dot_and_ring_do_not_match_is_reported(string fault, string? expected)
    {
        using var host = new GameHost();
        host.Start(new GameStartOptions { StartLevel = "Level_Party_01" });
        host.StepUntil(() => !PlaySystem.IsNull, limit: 120);
        // Throws unless exactly one handle has this name, so the test cannot quietly change the
        // wrong limb.
        var hand = PlaySystem.Instance.IKTargets.Single(t => t.sceneObject.name == "Handle_LeftHand");
        var ring = hand.indicatorTransform!.GetChild(0);
        switch (fault)
        {
            case "ring colour":
                ring.sceneObject.GetComponent<SpriteRenderer>()!.color = Color.white;
                break;
            case "drag colour":
                // The field is private, hence the reflection; a renamed field fails here with a
                // null. The channels are 0x6B, 0xFF and 0x9E over 255, which the check prints as
                // #6BFF9E.
                typeof(IKTarget).GetField("endColor", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
                    .SetValue(hand, new Color(0x6B / 255f, 1f, 0x9E / 255f, 1f));
                break;
            case "dot symbol":
                // Detaching the symbol is enough to make it missing: the object still exists but
                // is no longer the dot's child.
                hand._sprite!.transform.GetChild(0).SetParent(null);
                break;
            case "ring symbol":
                ring.GetChild(0).SetParent(null);
                break;
        }

        var problems = new List<string>();
        LimbMarkings.CheckLevel("Level_Party_01", PlaySystem.Instance, problems);
        if (expected is null)
        {
            Assert.Empty(problems);
        }
        else
        {
            // The whole sentence is compared and it must be the only problem, so one fault may not
            // set off a second report.
            Assert.Equal("level Level_Party_01: " + expected + ".", Assert.Single(problems));
        }
    }
}
