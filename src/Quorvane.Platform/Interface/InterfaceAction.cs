namespace Quorvane.Platform.Interface;

/// <summary>
/// A call bound in content: the public operation <see cref="method"/> of a component on
/// <see cref="target"/> (the first of type <see cref="component"/> by its class name or a base class's
/// name; empty: the first component that has the operation). With <see cref="hasArgument"/> it is called
/// with <see cref="argument"/>; otherwise a dropdown hands its chosen index to an operation that takes an
/// integer, and everything else calls the parameterless one. The component and the call are found once
/// and kept; a call that cannot be made is reported once as a warning.
/// </summary>
public sealed class InterfaceAction
{
    [Authored] public SceneObject? target;
    [Authored] public string component = "";
    [Authored] public string method = "";
    [Authored] public bool hasArgument;
    [Authored] public int argument;

    Component? bound;
    Action<Component>? call0;
    Action<Component, int>? call1;
    bool reported;

    public InterfaceAction() { }

    public InterfaceAction(SceneObject target, string component, string method)
    {
        this.target = target;
        this.component = component;
        this.method = method;
    }

    /// <summary>Makes the call; <paramref name="offered"/> is a value the widget hands over (a dropdown's index).</summary>
    internal void Invoke(Component source, int? offered)
    {
        if (!Resolve(offered.HasValue)) return;
        var c = bound!;
        try
        {
            if (call1 != null) call1(c, hasArgument ? argument : offered.GetValueOrDefault());
            else call0!(c);
        }
        catch (Exception e)
        {
            source.Object.Engine!.ReportHookError(c, "Click " + method, e);
        }
    }

    bool Resolve(bool offered)
    {
        if (bound != null && bound.IsLive) return true;
        bound = null;
        call0 = null;
        call1 = null;
        if (target != null && target.IsLive)
        {
            var list = target.InternalComponents;
            for (int i = 0; i < list.Count && bound == null; i++)
            {
                var c = list[i];
                if (c.Removed || !NameMatches(c.GetType())) continue;
                var type = c.GetType();
                if (hasArgument || offered) call1 = ComponentMethods.WithInt(type, method);
                if (call1 == null && !hasArgument) call0 = ComponentMethods.Parameterless(type, method);
                if (call0 != null || call1 != null) bound = c;
            }
        }
        if (bound != null) return true;
        if (!reported)
        {
            reported = true;
            string shape = hasArgument ? "(int)" : "()";
            string where = target == null ? "no target object" : $"'{target.Name}'";
            string on = string.IsNullOrEmpty(component) ? "any component" : $"a {component}";
            Engine.Current.Log.Warning($"Interface action: {where} has no {on} with a public operation {method}{shape}");
        }
        return false;
    }

    bool NameMatches(Type type)
    {
        if (string.IsNullOrEmpty(component)) return true;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            if (t.Name == component || t.FullName == component) return true;
        return false;
    }

    /// <summary>Calls every action of a list.</summary>
    internal static void InvokeAll(List<InterfaceAction> actions, Component source, int? offered)
    {
        for (int i = 0; i < actions.Count; i++)
        {
            if (!source.IsLive) return;
            actions[i]?.Invoke(source, offered);
        }
    }
}
