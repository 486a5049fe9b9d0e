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

    /// <summary>Binds an operation of one parameter, called with the same argument on every click.</summary>
    public bool Bind<T>(Button button, string operation, T argument)
    {
        var m = Find(operation, [typeof(T)]);
        if (m is null) return false;
        var call = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), _target, m);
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
