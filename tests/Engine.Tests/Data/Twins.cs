/*
 * Declares two Behaviour types with the same short name, told apart by namespace alone.
 */
namespace PoseParty.Engine.Tests.Data.One
{
    public sealed class Twin : Behaviour
    {
    }
}

namespace PoseParty.Engine.Tests.Data.Two
{
    public sealed class Twin : Behaviour
    {
    }
}
