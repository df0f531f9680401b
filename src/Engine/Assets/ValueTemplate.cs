using System.Collections;
using System.Reflection;

namespace Tarvo.Engine;

/// <summary>
/// A field value of a read asset, ready to be made per instance: plain values and shared assets
/// (materials, textures, clips) are handed out as they are, references point at the live copies of
/// the instance, and lists, arrays, plain objects and events are made new for every instance so that
/// two instances never share mutable state (the rule <see cref="ScriptFields.CopyValue"/> follows for
/// copies of live trees). An event's stored calls are bound to the instance's own scripts.
/// </summary>
internal abstract class ValueTemplate
{
    public abstract object? Create(BuildState state);

    public static ValueTemplate Const(object? value) => new ConstValue(value);

    public static ValueTemplate NodeRef(NodeTemplate target) => new NodeRefValue(target.Index);

    public static ValueTemplate ScriptRef(ScriptTemplate target) => new ScriptRefValue(target.Index);

    public static ValueTemplate List(Type listType, ValueTemplate[] items) => new ListValue(listType, items);

    public static ValueTemplate Array(Type itemType, ValueTemplate[] items) => new ArrayValue(itemType, items);

    public static ValueTemplate Object(Type type, (StoredMember Field, ValueTemplate Value)[] fields) => new ObjectValue(type, fields);

    public static ValueTemplate Event(Type eventType, (int Script, MethodInfo Method, object? Argument)[] calls) => new EventValue(eventType, calls);

    private sealed class ConstValue(object? value) : ValueTemplate
    {
        public override object? Create(BuildState state) => value;
    }

    private sealed class NodeRefValue(int index) : ValueTemplate
    {
        public override object? Create(BuildState state) => state.Nodes[index];
    }

    private sealed class ScriptRefValue(int index) : ValueTemplate
    {
        public override object? Create(BuildState state) => state.Scripts[index];
    }

    private sealed class ListValue(Type listType, ValueTemplate[] items) : ValueTemplate
    {
        public override object? Create(BuildState state)
        {
            var list = (IList)Activator.CreateInstance(listType, items.Length)!;
            foreach (var item in items)
            {
                list.Add(item.Create(state));
            }

            return list;
        }
    }

    private sealed class ArrayValue(Type itemType, ValueTemplate[] items) : ValueTemplate
    {
        public override object? Create(BuildState state)
        {
            var array = System.Array.CreateInstance(itemType, items.Length);
            for (int i = 0; i < items.Length; i++)
            {
                array.SetValue(items[i].Create(state), i);
            }

            return array;
        }
    }

    private sealed class ObjectValue(Type type, (StoredMember Field, ValueTemplate Value)[] fields) : ValueTemplate
    {
        public override object? Create(BuildState state)
        {
            // Boxed structs are filled in place and unboxed by the caller's SetValue.
            object obj = Activator.CreateInstance(type)!;
            foreach (var (field, value) in fields)
            {
                field.SetValue(obj, value.Create(state));
            }

            return obj;
        }
    }

    private sealed class EventValue(Type eventType, (int Script, MethodInfo Method, object? Argument)[] calls) : ValueTemplate
    {
        public override object? Create(BuildState state)
        {
            var e = (SceneEventBase)Activator.CreateInstance(eventType)!;
            foreach (var (script, method, argument) in calls)
            {
                e.AddStoredCall(StoredCall.Bind(state.Scripts[script], method, argument));
            }

            return e;
        }
    }
}
