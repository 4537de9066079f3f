/*
 * Declares only delegate types, for callbacks with or without a result, taking up to five typed
 * parameters or an open list of objects.
 */
namespace QWUtility;

#pragma warning disable CA1005
/// <summary>The same callback family as the top-level types, nested.</summary>
public static class QWDelegate
{
    public delegate void SimpleVoidDelegate();

    /// <summary>
    /// Arguments arrive as one object array with value types boxed: calling it with 5 and "a"
    /// passes an array of two elements.
    /// </summary>
    public delegate void ParamIncludedVoidDelegate(params object[] parameters);

    /// <summary>
    /// Because T1 is contravariant, a delegate for a base class can be assigned where one for a
    /// derived class is expected; this works for reference types only.
    /// </summary>
    public delegate void ParamIncludedVoidDelegate<in T1>(T1 param1);

    public delegate void ParamIncludedVoidDelegate<in T1, in T2>(T1 param1, T2 param2);

    public delegate void ParamIncludedVoidDelegate<in T1, in T2, in T3>(T1 param1, T2 param2, T3 param3);

    public delegate void ParamIncludedVoidDelegate<in T1, in T2, in T3, in T4>(T1 param1, T2 param2, T3 param3, T4 param4);

    public delegate void ParamIncludedVoidDelegate<in T1, in T2, in T3, in T4, in T5>(T1 param1, T2 param2, T3 param3, T4 param4, T5 param5);

    public delegate T SimpleReturnDelegate<out T>();

    public delegate T ParamIncludedReturnDelegate<out T>(params object[] parameters);

    /// <summary>
    /// The result type comes first: with bool and int as type arguments it takes an int and returns
    /// a bool.
    /// </summary>
    public delegate T ParamIncludedReturnDelegate<T, T1>(T param1);

    public delegate T ParamIncludedReturnDelegate<out T, in T1, in T2>(T1 param1, T2 param2);

    public delegate T ParamIncludedReturnDelegate<out T, in T1, in T2, in T3>(T1 param1, T2 param2, T3 param3);

    public delegate T ParamIncludedReturnDelegate<out T, in T1, in T2, in T3, in T4>(T1 param1, T2 param2, T3 param3, T4 param4);

    public delegate T ParamIncludedReturnDelegate<out T, in T1, in T2, in T3, in T4, in T5>(T1 param1, T2 param2, T3 param3, T4 param4, T5 param5);
}
