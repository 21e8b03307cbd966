using System.Collections.Concurrent;
using System.Reflection;

namespace Ringlet.Engine;

/// <summary>
/// A small dependency-injection container. A scene's container falls back to its parent (the project-wide
/// container). Single instances bound with <see cref="BindSingle{T}"/> are created when installation
/// completes, not on first use. Injection calls every method marked <see cref="InjectAttribute"/>, base
/// classes first, with resolved parameters; a parameter with a default value is optional.
/// </summary>
public sealed class Container
{
    private static readonly ConcurrentDictionary<Type, MethodInfo[]> InjectMethods = new();

    private readonly Dictionary<Type, Binding> _bindings = new();
    private readonly List<Binding> _pending = new();

    public Container(string name = "Project", Container? parent = null)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }
    public Container? Parent { get; }

    public Container CreateChild(string name) => new(name, this);

    /// <summary>Binds an existing object under its own type and under <typeparamref name="T"/>.</summary>
    public void BindInstance<T>(T instance) where T : class => BindInstance(typeof(T), instance);

    public void BindInstance(Type contract, object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!contract.IsInstanceOfType(instance))
            throw new InjectionException($"{instance.GetType().FullName} is not a {contract.FullName}.");
        Add(new Binding(contract, instance.GetType()) { Instance = instance });
    }

    /// <summary>Binds one instance of <typeparamref name="T"/>, created (and injected) when installation completes.</summary>
    public void BindSingle<T>() where T : class => BindSingle(typeof(T), typeof(T));

    public void BindSingle<TContract, TConcrete>() where TConcrete : class, TContract =>
        BindSingle(typeof(TContract), typeof(TConcrete));

    public void BindSingle(Type contract, Type concrete)
    {
        var binding = new Binding(contract, concrete);
        Add(binding);
        _pending.Add(binding);
    }

    /// <summary>Binds the one component of type T found in the scene, inactive objects included.</summary>
    public T BindFromScene<T>(Scene scene) where T : Component
    {
        var found = scene.FindObjectsOfType<T>(includeInactive: true);
        if (found.Count == 0)
            throw new InjectionException($"No {typeof(T).FullName} found in scene '{scene.Name}' to bind.");
        if (found.Count > 1)
            throw new InjectionException($"{found.Count} objects of type {typeof(T).FullName} in scene '{scene.Name}'; expected one.");
        BindInstance(typeof(T), found[0]);
        return found[0];
    }

    public bool HasBinding(Type contract) =>
        _bindings.ContainsKey(contract) || (Parent?.HasBinding(contract) ?? false);

    public T Resolve<T>(object? requester = null) where T : class => (T)Resolve(typeof(T), requester);

    public object Resolve(Type contract, object? requester = null) =>
        TryResolve(contract, out var value)
            ? value
            : throw new InjectionException(
                $"No binding for {contract.FullName}" +
                (requester is null ? "." : $", requested by {Describe(requester)}."));

    public bool TryResolve<T>(out T value) where T : class
    {
        var ok = TryResolve(typeof(T), out var v);
        value = (T)v!;
        return ok;
    }

    public bool TryResolve(Type contract, out object value)
    {
        for (var c = this; c is not null; c = c.Parent)
        {
            if (c._bindings.TryGetValue(contract, out var binding))
            {
                value = c.Materialize(binding);
                return true;
            }
        }
        value = null!;
        return false;
    }

    /// <summary>Creates every pending single instance, in binding order.</summary>
    public void CompleteInstall()
    {
        for (var c = this; c is not null; c = c.Parent)
        {
            foreach (var binding in c._pending.ToArray())
                c.Materialize(binding);
            c._pending.Clear();
        }
    }

    /// <summary>Injects every component of the scene, in hierarchy order, inactive objects included.</summary>
    public void InjectScene(Scene scene)
    {
        foreach (var component in scene.FindObjectsOfType<Component>(includeInactive: true))
            Inject(component);
    }

    /// <summary>Calls the object's injection methods, base classes first.</summary>
    public void Inject(object target)
    {
        foreach (var method in InjectMethods.GetOrAdd(target.GetType(), FindInjectMethods))
        {
            var args = ResolveParameters(method.GetParameters(), target);
            try
            {
                method.Invoke(target, args);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            }
        }
    }

    /// <summary>Creates an object with its constructor's parameters resolved, then injects it.</summary>
    public object Instantiate(Type type, object? requester = null)
    {
        var ctor = SelectConstructor(type);
        object instance;
        try
        {
            instance = ctor.Invoke(ResolveParameters(ctor.GetParameters(), requester ?? type));
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
        Inject(instance);
        return instance;
    }

    public T Instantiate<T>() where T : class => (T)Instantiate(typeof(T));

    private object?[] ResolveParameters(ParameterInfo[] parameters, object requester)
    {
        var args = new object?[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            if (TryResolve(p.ParameterType, out var value))
                args[i] = value;
            else if (p.HasDefaultValue)
                args[i] = p.DefaultValue;
            else
                throw new InjectionException(
                    $"No binding for {p.ParameterType.FullName} (parameter '{p.Name}'), requested by {Describe(requester)}.");
        }
        return args;
    }

    private object Materialize(Binding binding)
    {
        if (binding.Instance is not null)
            return binding.Instance;
        if (binding.Creating)
            throw new InjectionException($"Circular dependency while creating {binding.Concrete.FullName}.");
        binding.Creating = true;
        try
        {
            binding.Instance = Instantiate(binding.Concrete);
        }
        finally
        {
            binding.Creating = false;
        }
        return binding.Instance;
    }

    private void Add(Binding binding)
    {
        if (_bindings.ContainsKey(binding.Contract))
            throw new InjectionException($"{binding.Contract.FullName} is already bound in the {Name} container.");
        _bindings[binding.Contract] = binding;
    }

    private static ConstructorInfo SelectConstructor(Type type)
    {
        var ctors = type.GetConstructors(BindingFlags.Public | BindingFlags.Instance);
        var marked = ctors.FirstOrDefault(c => c.IsDefined(typeof(InjectAttribute)));
        return marked ?? ctors.OrderByDescending(c => c.GetParameters().Length).FirstOrDefault() ??
            throw new InjectionException($"{type.FullName} has no public constructor.");
    }

    private static MethodInfo[] FindInjectMethods(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        var methods = new List<MethodInfo>();
        foreach (var t in chain)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                           BindingFlags.DeclaredOnly))
            {
                // An override of a marked method is reached by virtual dispatch from the base's entry.
                var isOverrideOfMarked = m.GetBaseDefinition() != m && m.GetBaseDefinition().IsDefined(typeof(InjectAttribute));
                if (m.IsDefined(typeof(InjectAttribute)) && !isOverrideOfMarked)
                    methods.Add(m);
            }
        }
        return methods.ToArray();
    }

    private static string Describe(object requester) => requester switch
    {
        Component c => $"{c.GetType().FullName} on '{c.Name}'",
        Type t => t.FullName ?? t.Name,
        _ => requester.GetType().FullName ?? "?",
    };

    private sealed class Binding(Type contract, Type concrete)
    {
        public Type Contract { get; } = contract;
        public Type Concrete { get; } = concrete;
        public object? Instance { get; set; }
        public bool Creating { get; set; }
    }
}
