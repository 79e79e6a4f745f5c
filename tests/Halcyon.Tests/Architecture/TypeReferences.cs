/*
 * Answers which types of its own module a type uses directly, by reading the compiled metadata and
 * instructions with Mono.Cecil. Of starts a Walker on the type; the walker goes through its
 * members, method bodies and nested types and hands each type it meets to Reference. Reference
 * takes composite types apart and adds what belongs to the module to the set shared with Of. A
 * type that is found is not walked in turn, so the result holds direct uses, not uses of uses.
 */
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Halcyon.Tests.Architecture;

/// <summary>
/// The types of one module that a type of the same module reaches: through its base type and interfaces, its
/// members' signatures, attributes, generic arguments and the operands of its method bodies. A nested type,
/// compiler-made ones included (closures, state machines), counts as its outermost type, on both ends.
/// </summary>
internal static class TypeReferences
{
    /// <summary>The outermost type that holds <paramref name="type"/> (itself when it is not nested).</summary>
    public static TypeDefinition Outermost(TypeDefinition type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }

    /// <summary>Every outermost type of <paramref name="outer"/>'s module that it or its nested types reach, itself left out.</summary>
    public static HashSet<TypeDefinition> Of(TypeDefinition outer)
    {
        var found = new HashSet<TypeDefinition>();
        var walk = new Walker(outer.Module, found);
        walk.Type(outer);
        // The walk nearly always meets the type itself, for instance as the declaring type of its
        // own methods, so it is removed once at the end.
        found.Remove(outer);
        return found;
    }

    private sealed class Walker(ModuleDefinition module, HashSet<TypeDefinition> found)
    {
        public void Type(TypeDefinition type)
        {
            // Interfaces have no base type; Reference ignores the null.
            Reference(type.BaseType);
            foreach (var i in type.Interfaces) Reference(i.InterfaceType);
            Attributes(type);
            GenericParameters(type);
            foreach (var field in type.Fields) { Reference(field.FieldType); Attributes(field); }
            foreach (var property in type.Properties) { Reference(property.PropertyType); Attributes(property); }
            foreach (var e in type.Events) { Reference(e.EventType); Attributes(e); }
            foreach (var method in type.Methods) Method(method);
            // Nested types add to the same set, so what a closure or state machine uses counts for
            // the type whose code it came from.
            foreach (var nested in type.NestedTypes) Type(nested);
        }

        private void Method(MethodDefinition method)
        {
            Signature(method);
            Attributes(method);
            Attributes(method.MethodReturnType);
            foreach (var p in method.Parameters) Attributes(p);
            GenericParameters(method);
            // Abstract, interface and extern methods have no instructions to read.
            if (!method.HasBody) return;
            foreach (var local in method.Body.Variables) Reference(local.VariableType);
            // CatchType is null for finally and fault blocks, which Reference passes over.
            foreach (var handler in method.Body.ExceptionHandlers) Reference(handler.CatchType);
            foreach (var instruction in method.Body.Instructions)
                Operand(instruction);
        }

        private void Operand(Instruction instruction)
        {
            // Operands of other kinds, such as strings, numbers, branch targets and locals, name
            // no type and match no case.
            switch (instruction.Operand)
            {
                case TypeReference type: Reference(type); break;
                case MethodReference method: Signature(method); break;
                // The declaring type is needed besides the field's own: reading
                // ConstantHolderUsed.Value yields an int, so only the declaring type reveals the
                // use.
                case FieldReference field: Reference(field.DeclaringType); Reference(field.FieldType); break;
                case CallSite site: Reference(site.ReturnType); foreach (var p in site.Parameters) Reference(p.ParameterType); break;
            }
        }

        private void Signature(MethodReference method)
        {
            Reference(method.DeclaringType);
            Reference(method.ReturnType);
            foreach (var p in method.Parameters) Reference(p.ParameterType);
            // In a call to a generic method the parameter types can still read T; the types
            // actually chosen for the call stand only in these arguments.
            if (method is GenericInstanceMethod generic)
                foreach (var argument in generic.GenericArguments) Reference(argument);
        }

        private void GenericParameters(IGenericParameterProvider owner)
        {
            foreach (var parameter in owner.GenericParameters)
                foreach (var constraint in parameter.Constraints) Reference(constraint.ConstraintType);
        }

        private void Attributes(ICustomAttributeProvider owner)
        {
            if (!owner.HasCustomAttributes) return;
            foreach (var attribute in owner.CustomAttributes)
            {
                Reference(attribute.AttributeType);
                foreach (var argument in attribute.ConstructorArguments) Argument(argument);
                foreach (var named in attribute.Properties) Argument(named.Argument);
                foreach (var named in attribute.Fields) Argument(named.Argument);
            }
        }

        // An attribute's argument may be a type (typeof), an array of arguments or a boxed argument.
        private void Argument(CustomAttributeArgument argument)
        {
            // For typeof(TypeofUsed) this type is System.Type, which Reference drops as foreign;
            // TypeofUsed itself comes from the value below. For an enum argument it is the other
            // way round: the type is the enum and the value a plain number.
            Reference(argument.Type);
            switch (argument.Value)
            {
                case TypeReference type: Reference(type); break;
                case CustomAttributeArgument inner: Argument(inner); break;
                case CustomAttributeArgument[] items: foreach (var item in items) Argument(item); break;
            }
        }

        private void Reference(TypeReference? type)
        {
            // The special shapes come before TypeSpecification, their base class, whose case
            // follows only the element type and would lose arguments and modifiers.
            // List<ArgumentUsed[]> goes to its argument first, then through the array to
            // ArgumentUsed, which is added; List itself then fails the module test. A generic
            // parameter is no type of its own, and its constraints are read in GenericParameters.
            switch (type)
            {
                case null or GenericParameter:
                    return;
                case GenericInstanceType generic:
                    foreach (var argument in generic.GenericArguments) Reference(argument);
                    Reference(generic.ElementType);
                    return;
                // Modifiers mark such things as volatile fields and init setters; both the
                // modifier and the type it marks are followed.
                case RequiredModifierType required:
                    Reference(required.ModifierType);
                    Reference(required.ElementType);
                    return;
                case OptionalModifierType optional:
                    Reference(optional.ModifierType);
                    Reference(optional.ElementType);
                    return;
                case FunctionPointerType pointer:
                    Reference(pointer.ReturnType);
                    foreach (var p in pointer.Parameters) Reference(p.ParameterType);
                    return;
                case TypeSpecification composite: // arrays, pointers, by-reference types
                    Reference(composite.ElementType);
                    return;
            }
            // Leaving before Resolve spares loading other assemblies, which throws when one cannot
            // be found.
            if (type.Scope != module && type is not TypeDefinition) return; // another assembly's type
            var definition = type.Resolve();
            // Definitions, not references, go into the set, so two references to one type count
            // once and Of can remove the starting type.
            if (definition != null && definition.Module == module) found.Add(Outermost(definition));
        }
    }
}
