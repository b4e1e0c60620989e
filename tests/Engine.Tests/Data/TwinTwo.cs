/*
 * The other Twin: a lookup by short name alone matches both.
 */
namespace PoseParty.Engine.Tests.Data.Two;

public sealed class Twin : Behaviour
{
}
