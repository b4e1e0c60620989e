using PoseParty.Engine;

namespace Core;

/// <summary>A uniformly drawn member of an enumeration.</summary>
public static class QX_Utility_RandomEnum<T> where T : struct, Enum
{
    private static readonly T[] m_Values = Enum.GetValues<T>();

    public static T Get() => m_Values[GameRandom.Range(0, m_Values.Length)];
}
