using System.Reflection;
using SchoolTown.Engine;

namespace SchoolTown.Content.Player;

/// <summary>
/// Binds interface controls to public operations by name, the way a scene file wires its buttons.
/// An operation the behaviour does not offer leaves the control unbound and is listed in <see cref="unbound"/>.
/// </summary>
internal sealed class OperationBinding
{
    private readonly object _target;
    private readonly List<string> _unbound = new();

    public OperationBinding(object target) => _target = target;

    /// <summary>Operations the controls asked for that the target does not have.</summary>
    public IReadOnlyList<string> unbound => _unbound;

    public bool Bind(Button button, string operation)
    {
        var m = Find(operation, Type.EmptyTypes);
        if (m is null) return false;
        button.onClick.AddListener((Action)Delegate.CreateDelegate(typeof(Action), _target, m));
        return true;
    }

    public bool Bind(Button button, string operation, int argument)
    {
        var m = Find(operation, [typeof(int)]);
        if (m is null) return false;
        var call = (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), _target, m);
        button.onClick.AddListener(() => call(argument));
        return true;
    }

    public bool Bind(Button button, string operation, bool argument)
    {
        var m = Find(operation, [typeof(bool)]);
        if (m is null) return false;
        var call = (Action<bool>)Delegate.CreateDelegate(typeof(Action<bool>), _target, m);
        button.onClick.AddListener(() => call(argument));
        return true;
    }

    private MethodInfo? Find(string operation, Type[] parameters)
    {
        var m = _target.GetType().GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, parameters);
        if (m is null || m.ReturnType != typeof(void))
        {
            string signature = operation + "(" + string.Join(", ", parameters.Select(p => p.Name)) + ")";
            if (!_unbound.Contains(signature)) _unbound.Add(signature);
            return null;
        }
        return m;
    }
}
