using System.Collections.Concurrent;
using System.Reflection;

namespace Ringlet.Engine.Injection;

/// <summary>
/// A small dependency-injection container. A scene's container falls back to its parent (the project-wide
/// container). Single instances bound with <see cref="BindSingle{T}"/> are created when installation
/// completes, not on first use. Injection calls every method marked <see cref="InjectAttribute"/>, base
/// classes first, with resolved parameters; a parameter with a default value is optional, every other one is
/// required. Before a scene starts, <see cref="CheckScene"/> makes sure that every requirement is met.
/// </summary>
public sealed class Container
{
    private static readonly ConcurrentDictionary<Type, MethodInfo[]> InjectMethods = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RequiredSceneFields = new();

    private readonly Dictionary<Type, Binding> _bindings = new();
    private readonly List<Type> _contracts = new();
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

    /// <summary>The contracts bound in this container itself (not its parents), in binding order.</summary>
    public IReadOnlyList<Type> Contracts => _contracts;

    /// <summary>
    /// Removes the binding of <paramref name="contract"/> from the nearest container that holds it (this one or a
    /// parent), before it is created; false when none does. For tools and tests that replace a binding.
    /// </summary>
    public bool Unbind(Type contract)
    {
        for (var c = this; c is not null; c = c.Parent)
        {
            if (!c._bindings.Remove(contract))
                continue;
            c._contracts.Remove(contract);
            c._pending.RemoveAll(b => b.Contract == contract);
            return true;
        }
        return false;
    }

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

    /// <summary>
    /// Checks that every required scene-set field of the scene's components is set: a <see cref="SerializeFieldAttribute"/>
    /// field of a reference type declared non-nullable (a nullable one is optional). Runs before the installers, which
    /// read theirs. Throws one <see cref="InjectionException"/> naming each unset field with its component.
    /// </summary>
    public static void CheckSceneFields(Scene scene)
    {
        var gaps = new List<string>();
        foreach (var component in scene.FindObjectsOfType<Component>(includeInactive: true))
        {
            foreach (var field in RequiredSceneFields.GetOrAdd(component.GetType(), FindRequiredSceneFields))
            {
                if (field.GetValue(component) is null)
                    gaps.Add($"{Describe(component)} has no {field.FieldType.FullName} set in {field.Name}");
            }
        }
        ThrowIfAny(scene, gaps);
    }

    /// <summary>
    /// Checks, once the installers have bound and before anything is created or injected, that the scene can start:
    /// every required parameter of the injection methods of the scene's components, and of the constructors and
    /// injection methods of the services still to be created, has a binding; and, in a scene with a composition root
    /// (a <see cref="SceneInstaller"/>), every <see cref="SceneServiceAttribute"/> component is bound. Throws one
    /// <see cref="InjectionException"/> that names each gap with its component and type.
    /// </summary>
    public void CheckScene(Scene scene)
    {
        var gaps = new List<string>();
        var components = scene.FindObjectsOfType<Component>(includeInactive: true);
        var wired = components.Exists(c => c is SceneInstaller);
        for (var c = this; c is not null; c = c.Parent)
        {
            foreach (var binding in c._pending)
            {
                var requester = binding.Concrete.FullName ?? binding.Concrete.Name;
                AddUnbound(SelectConstructor(binding.Concrete).GetParameters(), requester, gaps);
                foreach (var method in InjectMethods.GetOrAdd(binding.Concrete, FindInjectMethods))
                    AddUnbound(method.GetParameters(), requester, gaps);
            }
        }

        foreach (var component in components)
        {
            var type = component.GetType();
            foreach (var method in InjectMethods.GetOrAdd(type, FindInjectMethods))
                AddUnbound(method.GetParameters(), Describe(component), gaps);
            if (wired && type.IsDefined(typeof(SceneServiceAttribute), inherit: false) &&
                !(FindBinding(type) is { Instance: { } bound } && ReferenceEquals(bound, component)))
            {
                gaps.Add($"{Describe(component)} serves the scene, but no installer binds it as {type.FullName}");
            }
        }

        ThrowIfAny(scene, gaps);
    }

    private static void ThrowIfAny(Scene scene, List<string> gaps)
    {
        if (gaps.Count > 0)
        {
            throw new InjectionException($"Scene '{scene.Name}' cannot start:{Environment.NewLine}  " +
                                         string.Join(Environment.NewLine + "  ", gaps));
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
            {
                args[i] = value;
            }
            else if (p.HasDefaultValue)
            {
                args[i] = p.DefaultValue;
            }
            else
            {
                throw new InjectionException(
                    $"No binding for {p.ParameterType.FullName} (parameter '{p.Name}'), requested by {Describe(requester)}.");
            }
        }
        return args;
    }

    private void AddUnbound(ParameterInfo[] parameters, string requester, List<string> gaps)
    {
        foreach (var p in parameters)
        {
            if (!p.HasDefaultValue && !HasBinding(p.ParameterType))
                gaps.Add($"{requester} needs {p.ParameterType.FullName} (parameter '{p.Name}'), which no installer binds");
        }
    }

    private Binding? FindBinding(Type contract)
    {
        for (var c = this; c is not null; c = c.Parent)
        {
            if (c._bindings.TryGetValue(contract, out var binding))
                return binding;
        }
        return null;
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
        _contracts.Add(binding.Contract);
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

    /// <summary>
    /// The scene-set fields (<see cref="SerializeFieldAttribute"/>) of a component type, base classes included, whose
    /// reference type is declared non-nullable: the scene builder must set them. A nullable one is optional.
    /// </summary>
    private static FieldInfo[] FindRequiredSceneFields(Type type)
    {
        var nullability = new NullabilityInfoContext();
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(SerializeFieldAttribute)) && !f.FieldType.IsValueType &&
                    nullability.Create(f).ReadState == NullabilityState.NotNull)
                {
                    fields.Add(f);
                }
            }
        }
        return fields.ToArray();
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
