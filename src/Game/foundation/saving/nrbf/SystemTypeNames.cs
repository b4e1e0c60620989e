namespace Core.Saving.Nrbf;

/// <summary>
/// The names the platform's standard serializer gives the system classes a string-to-int dictionary is made of.
/// Readers of the format look for exactly these, so our files use them too.
/// </summary>
internal static class SystemTypeNames
{
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    private const string StringArg = "[System.String, " + CoreLibrary + "]";
    private const string Int32Arg = "[System.Int32, " + CoreLibrary + "]";

    public const string StringInt32Dictionary = "System.Collections.Generic.Dictionary`2[" + StringArg + "," + Int32Arg + "]";

    public const string StringEqualityComparer = "System.Collections.Generic.GenericEqualityComparer`1[" + StringArg + "]";

    public const string StringInt32Pair = "System.Collections.Generic.KeyValuePair`2[" + StringArg + "," + Int32Arg + "]";

    public const string StringInt32PairArray = StringInt32Pair + "[]";
}
