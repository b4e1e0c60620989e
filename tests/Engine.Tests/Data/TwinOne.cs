/*
 * Shares its short name with Data.Two.Twin, so only the namespace tells them apart.
 */
namespace PoseParty.Engine.Tests.Data.One;

public sealed class Twin : Behaviour
{
}
