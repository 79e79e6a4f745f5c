/*
 * Checks that the reference reader finds a type wherever C# lets code mention it. The theory pairs
 * a fixture that uses a type in one way with the type it uses, and the fact covers the opposite
 * case, an empty result. Fixtures are looked up in this test assembly's compiled module, so what
 * is read is IL, not source.
 */
using Halcyon.Tests.Architecture.Fixtures;
using Mono.Cecil;

namespace Halcyon.Tests.Architecture;

/// <summary>The reference reader sees a use of a type in each place code can hide one, so an upward use cannot slip past the layer test.</summary>
public sealed class TypeReferencesTests
{
    /// <summary>
    /// Read once and shared: the user and the used type then come from one module, so the same type
    /// is the same definition object when compared.
    /// </summary>
    private static readonly Lazy<ModuleDefinition> Tests = new(() => ModuleDefinition.ReadModule(typeof(TypeReferencesTests).Assembly.Location));

    /// <summary>
    /// Works for top-level types. Reflection writes a nested type's full name with '+', Cecil with
    /// '/', so a nested fixture would not be found.
    /// </summary>
    private static TypeDefinition Read(Type type) => Tests.Value.GetType(type.FullName!);

    [Theory]
    [InlineData(typeof(ByBase), typeof(BaseUsed))]
    [InlineData(typeof(ByInterface), typeof(IInterfaceUsed))]
    [InlineData(typeof(ByField), typeof(FieldUsed))]
    [InlineData(typeof(ByProperty), typeof(PropertyUsed))]
    [InlineData(typeof(BySignature), typeof(ParameterUsed))]
    [InlineData(typeof(BySignature), typeof(ReturnUsed))]
    [InlineData(typeof(ByAttribute), typeof(AttributeUsed))]
    [InlineData(typeof(ByAttribute), typeof(TypeofUsed))]
    [InlineData(typeof(ByGenericArgument), typeof(ArgumentUsed))]
    [InlineData(typeof(ByConstraint), typeof(IConstraintUsed))]
    [InlineData(typeof(ByBody), typeof(CallUsed))]
    [InlineData(typeof(ByBody), typeof(ConstantHolderUsed))]
    [InlineData(typeof(ByLambda), typeof(LambdaUsed))]
    [InlineData(typeof(ByIterator), typeof(IteratorUsed))]
    [InlineData(typeof(ByNestedType), typeof(OuterUsed))]
    public void A_use_is_seen_and_counted_for_the_outermost_types(Type user, Type used)
    {
        Assert.Contains(Read(used), TypeReferences.Of(Read(user)));
    }

    [Fact]
    public void A_type_using_only_the_platform_reaches_nothing_and_never_itself()
    {
        // Empty rather than merely lacking the fixture itself, so platform types must be left out
        // of the result as well.
        Assert.Empty(TypeReferences.Of(Read(typeof(UsesOnlyThePlatform))));
    }
}
