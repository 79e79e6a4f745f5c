// Small types for the reference reader's tests: each By… type uses its …Used type in one way only.
#pragma warning disable CS0169, CS0649 // fields exist only to be read by the reference reader
namespace Halcyon.Tests.Architecture.Fixtures;

internal class BaseUsed;
internal sealed class ByBase : BaseUsed;

internal interface IInterfaceUsed;
internal sealed class ByInterface : IInterfaceUsed;

internal sealed class FieldUsed;
/// <summary>
/// Never assigned, so the field's declared type is the one trace of FieldUsed.
/// </summary>
internal sealed class ByField { private FieldUsed? used; }

internal sealed class PropertyUsed;
internal sealed class ByProperty { public PropertyUsed? Used { get; set; } }

internal sealed class ParameterUsed;
internal sealed class ReturnUsed;
internal sealed class BySignature
{
    /// <summary>
    /// The body returns null and names neither type, leaving the signature as the only way to reach
    /// them.
    /// </summary>
    public static ReturnUsed? Make(ParameterUsed? _) => null;
}

[AttributeUsage(AttributeTargets.Class)]
internal sealed class AttributeUsed(Type named) : Attribute
{
    public Type Named { get; } = named;
}
internal sealed class TypeofUsed;
/// <summary>
/// This type reaches two others: AttributeUsed as the attribute's class, and TypeofUsed through the
/// constructor argument.
/// </summary>
[AttributeUsed(typeof(TypeofUsed))]
internal sealed class ByAttribute;

internal sealed class ArgumentUsed;
/// <summary>
/// The array inside the generic argument makes the reader unwrap two levels: List, then the array,
/// then ArgumentUsed.
/// </summary>
internal sealed class ByGenericArgument { private readonly List<ArgumentUsed[]> used = new(); }

internal interface IConstraintUsed;
internal sealed class ByConstraint
{
    /// <summary>
    /// Signature and body speak only of T, so the interface shows up in the constraint alone.
    /// </summary>
    public static T First<T>(T[] items) where T : IConstraintUsed => items[0];
}

internal static class CallUsed { public static int Twice(int x) => 2 * x; }
/// <summary>
/// Static readonly rather than const: a constant is copied into its user's code and would leave no
/// reference to this class.
/// </summary>
internal static class ConstantHolderUsed { public static readonly int Value = 3; }
internal static class ByBody
{
    public static int Run() => CallUsed.Twice(ConstantHolderUsed.Value);
}

internal sealed class LambdaUsed { public int Value; }
internal static class ByLambda
{
    /// <summary>
    /// The compiler moves the lambda's body into a nested class, so LambdaUsed is found only if
    /// nested types are walked.
    /// </summary>
    public static Func<int> Read() => () => new LambdaUsed().Value;
}

internal sealed class IteratorUsed { public int Value; }
internal static class ByIterator
{
    public static IEnumerable<int> Values()
    {
        // An iterator's body ends up in a nested state machine, not in Values itself.
        yield return new IteratorUsed().Value;
    }
}

internal static class OuterUsed
{
    public sealed class Inner;
}
internal static class ByNestedType
{
    /// <summary>
    /// Names only Inner, yet counts as a use of OuterUsed, the outermost type.
    /// </summary>
    public static object Make() => new OuterUsed.Inner();
}

internal static class UsesOnlyThePlatform
{
    /// <summary>
    /// The lambda's call to Twice refers to this very type, which is left out of its own result.
    /// </summary>
    public static string Describe(List<int> values) => string.Join(",", values.Select(v => UsesOnlyThePlatform.Twice(v)));
    private static int Twice(int v) => 2 * v;
}
