using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Velvetine.Engine;

/// <summary>
/// How the template copier copies one class, worked out once from its fields: a made method copies every field
/// whose value needs no mapping (numbers, enums, plain structs, strings, data assets) in one go, and each field whose
/// value does (references into the tree, lists, game data objects) gets a made getter and setter, so a copy reads and
/// writes fields without reflection. A constructor without parameters is called through a made method too.
/// </summary>
internal sealed class CopyPlan
{
    private static readonly ConcurrentDictionary<Type, CopyPlan> Plans = new();

    private readonly Type type;
    private readonly Func<object>? make;

    /// <summary>Copies the fields that need no mapping from the first object to the second; null when there are none.</summary>
    public readonly Action<object, object>? CopyPlain;

    /// <summary>The fields that go through the copier's mapping, in the order of the type's fields.</summary>
    public readonly MappedField[] Mapped;

    public readonly record struct MappedField(Func<object, object?> Get, Action<object, object?> Set);

    private CopyPlan(Type type)
    {
        this.type = type;
        var ctor = type.IsAbstract ? null : type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor != null) make = MakeConstructor(type, ctor);
        var plain = new List<FieldInfo>();
        var mapped = new List<MappedField>();
        foreach (var f in TemplateCopier.Fields(type))
        {
            if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue; // the copy keeps its own
            if (NeedsNoMapping(f.FieldType)) plain.Add(f);
            else mapped.Add(new MappedField(MakeGetter(f), MakeSetter(f)));
        }
        CopyPlain = plain.Count > 0 ? MakePlainCopy(type, plain) : null;
        Mapped = mapped.ToArray();
    }

    public static CopyPlan For(Type type) => Plans.GetOrAdd(type, static t => new CopyPlan(t));

    /// <summary>A new object from the parameterless constructor; without one, the runtime's error as before.</summary>
    public object Make() => make != null ? make() : Activator.CreateInstance(type, nonPublic: true)!;

    /// <summary>A new object from the parameterless constructor, or one with no constructor run when there is none.</summary>
    public object MakeOrUninitialised() => make != null ? make() : RuntimeHelpers.GetUninitializedObject(type);

    /// <summary>
    /// Values of this field type come out of the mapping as they went in: numbers, enums, structs without
    /// references, strings, and data assets (shared designer data).
    /// </summary>
    private static bool NeedsNoMapping(Type t)
    {
        if (t.IsValueType) return t.IsPrimitive || t.IsEnum || !TemplateCopier.HasReferences(t);
        return t == typeof(string) || typeof(DataAsset).IsAssignableFrom(t);
    }

    private static Func<object> MakeConstructor(Type type, ConstructorInfo ctor)
    {
        var m = new DynamicMethod("Make" + type.Name, typeof(object), Type.EmptyTypes, typeof(CopyPlan).Module, skipVisibility: true);
        var il = m.GetILGenerator();
        il.Emit(OpCodes.Newobj, ctor);
        il.Emit(OpCodes.Ret);
        return m.CreateDelegate<Func<object>>();
    }

    private static Action<object, object> MakePlainCopy(Type type, List<FieldInfo> fields)
    {
        var m = new DynamicMethod("CopyPlain" + type.Name, null, [typeof(object), typeof(object)], typeof(CopyPlan).Module, skipVisibility: true);
        var il = m.GetILGenerator();
        var src = il.DeclareLocal(type);
        var dst = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, src);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, dst);
        foreach (var f in fields)
        {
            il.Emit(OpCodes.Ldloc, dst);
            il.Emit(OpCodes.Ldloc, src);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return m.CreateDelegate<Action<object, object>>();
    }

    private static Func<object, object?> MakeGetter(FieldInfo f)
    {
        var m = new DynamicMethod("Get" + f.Name, typeof(object), [typeof(object)], typeof(CopyPlan).Module, skipVisibility: true);
        var il = m.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, f.DeclaringType!);
        il.Emit(OpCodes.Ldfld, f);
        if (f.FieldType.IsValueType) il.Emit(OpCodes.Box, f.FieldType);
        il.Emit(OpCodes.Ret);
        return m.CreateDelegate<Func<object, object?>>();
    }

    private static Action<object, object?> MakeSetter(FieldInfo f)
    {
        var m = new DynamicMethod("Set" + f.Name, null, [typeof(object), typeof(object)], typeof(CopyPlan).Module, skipVisibility: true);
        var il = m.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, f.DeclaringType!);
        il.Emit(OpCodes.Ldarg_1);
        // A nullable struct field takes null as no value, as reflection's SetValue does.
        il.Emit(f.FieldType.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, f.FieldType);
        il.Emit(OpCodes.Stfld, f);
        il.Emit(OpCodes.Ret);
        return m.CreateDelegate<Action<object, object?>>();
    }
}
