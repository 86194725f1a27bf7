using Engine.Core;
using Engine.Ui;

namespace Engine.Scenes;

/// <summary>Turns a checked scene definition into live objects: all objects first, then fields and buttons.</summary>
internal static class SceneBuilder
{
    public static List<SceneObject> Build(World world, SceneDefinition def)
    {
        var byName = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var made = new List<(ObjectDefinition Def, SceneObject Obj)>();
        var roots = def.Objects.Select(o => Make(world, def, o, null, byName, made)).ToList();
        // Components are made once every object exists, so they lie side by side in memory and the
        // frame loop, which walks them all every frame, reads them in order.
        foreach (var (od, obj) in made)
        {
            foreach (var c in od.Components)
            {
                obj.AddComponent((ComponentBase)Activator.CreateInstance(c.Type)!);
            }
        }
        foreach (var (od, obj) in made)
        {
            for (var i = 0; i < od.Components.Count; i++)
            {
                var component = obj.Components[i];
                foreach (var (field, value) in od.Components[i].Fields)
                {
                    field.SetValue(component, Value(value, field.FieldType, byName));
                }
            }
            if (od.Button is { } b && obj.Element<ButtonElement>() is { } button)
            {
                foreach (var call in b.Calls)
                {
                    var target = byName[call.ObjectName].Components.First(c => c.GetType().Name == call.ComponentType);
                    button.AddCall(new ButtonCall(target, call.Method, call.Argument));
                }
            }
        }
        return roots;
    }

    private static SceneObject Make(World world, SceneDefinition scene, ObjectDefinition od, SceneObject? parent,
        Dictionary<string, SceneObject> byName, List<(ObjectDefinition, SceneObject)> made)
    {
        var obj = new SceneObject(world, od.Name, od.Tag, od.Active, od.Rect, scene.Name);
        // Added in the order they are drawn: panel, image, text, button.
        if (od.Panel is { } p)
        {
            obj.AddElement(new PanelElement { Colour = p.Colour, CornerRadius = p.Radius, Border = p.Border, Modal = p.Modal });
        }
        if (od.Image is { } i)
        {
            obj.AddElement(new ImageElement { Asset = i.Asset, Tint = i.Tint });
        }
        if (od.Text is { } t)
        {
            obj.AddElement(new TextElement { Text = t.Text, Size = t.Size, Colour = t.Colour, Align = t.Align, MiddleAligned = t.Middle });
        }
        if (od.Button is { } b)
        {
            obj.AddElement(new ButtonElement { Label = b.Label, LabelSize = b.Size, Interactable = b.Interactable, Fill = b.Fill, LabelColour = b.LabelColour });
        }
        obj.ReserveComponents(od.Components.Count);
        parent?.AddChild(obj);
        byName[od.Name] = obj;
        made.Add((od, obj));
        foreach (var child in od.Children)
        {
            Make(world, scene, child, obj, byName, made);
        }
        return obj;
    }

    private static object? Value(FieldValue value, Type type, Dictionary<string, SceneObject> byName) => value switch
    {
        FieldValue.Scalar s => s.Value,
        FieldValue.Reference r => Resolve(byName[r.ObjectName], type),
        _ => null,
    };

    private static object? Resolve(SceneObject obj, Type type) =>
        type == typeof(SceneObject) ? obj
        : type.IsSubclassOf(typeof(ObjectElement)) ? obj.Elements.FirstOrDefault(type.IsInstanceOfType)
        : obj.Components.FirstOrDefault(type.IsInstanceOfType);
}
