/*
 * Works out from a Roslyn compilation which C# types and members Lua scripts can reach.
 * Analyzer.Run finds types through attributes, Add walks the visible members of one type, and
 * AddMember passes each to AddCallable or AddValue. These fill a ClassSpec with MemberSpecs, whose
 * Callables describe how arguments and results cross the Lua stack; a member that cannot cross
 * goes to Skipped with a reason. Delegate types met on the way are collected and bound last.
 * Classes, Skipped and Delegates are complete only once Run has returned.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Tablemate.Lua.Generator;

/// <summary>
/// Overloads merge only within one kind, so a C# method named New stays apart from the
/// constructors, which also use the key New.
/// </summary>
enum MemberKind { Method, Constructor, Operator, Property, Field, Event }

/// <summary>One callable C# method (or constructor, operator, delegate Invoke) with its marshalling.</summary>
sealed class Callable
{
    public IMethodSymbol Method = null!;
    /// <summary>
    /// False for constructors and operators as well as static methods, so an operator's operands
    /// are ordinary parameters starting at stack index 1.
    /// </summary>
    public bool Instance;
    /// <summary>
    /// Parallel to Method.Parameters, out parameters included; a params array is held as the
    /// marshal of its element type.
    /// </summary>
    public Marshal[] Parameters = null!;
    public Marshal Result = null!;
    public int Id;

    public int Self => Instance ? 1 : 0;

    /// <summary>The parameters a script passes: all but out parameters, whose values come back as extra results.</summary>
    public IEnumerable<int> Inputs => Enumerable.Range(0, Parameters.Length).Where(i => Method.Parameters[i].RefKind != RefKind.Out);

    /// <summary>Out and ref parameters, returned after the result.</summary>
    public IEnumerable<int> Outputs => Enumerable.Range(0, Parameters.Length).Where(i => Method.Parameters[i].RefKind is RefKind.Out or RefKind.Ref);

    public int InputCount => Inputs.Count();
    /// <summary>
    /// For an instance method F(int a, out int b, int c = 0) the inputs are 0 and 2, so InputCount
    /// is 2 and Required is 1; LuaIndex(2) is 1 + 1 + 1 = 3, as b takes no slot.
    /// </summary>
    public int Required => Inputs.Count(i => !Method.Parameters[i].IsOptional && !Method.Parameters[i].IsParams);
    public bool Variadic => Method.Parameters.Any(p => p.IsOptional || p.IsParams);
    /// <summary>
    /// Arity tests this first, so a method with both an out and an optional parameter gets -2
    /// rather than -1.
    /// </summary>
    public bool ManyResults => Outputs.Any();

    /// <summary>The stack index of parameter <paramref name="i"/> (an input).</summary>
    public int LuaIndex(int i) => 1 + Self + Inputs.Count(k => k < i);

    /// <summary>The exact Lua argument count for a fixed wrapper, -1 when the count must be checked at the call, -2 for several results.</summary>
    public int Arity => ManyResults ? -2 : Variadic || Inputs.Any(i => Parameters[i].TakesNil) ? -1 : InputCount + Self;

    /// <summary>
    /// Only inputs are listed: TryGet(string key, out int value) reads as TryGet(string).
    /// </summary>
    public string Signature => Method.Name + "(" + string.Join(", ", Inputs.Select(i => Method.Parameters[i].Type.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat))) + ")";
}

/// <summary>A script-visible member: a set of overloads under one key, or a property, field or event.</summary>
sealed class MemberSpec
{
    public string Key = "";
    public MemberKind Kind;
    /// <summary>
    /// Taken from the first overload; static and instance methods can share a key, so
    /// Callable.Instance decides for each overload.
    /// </summary>
    public bool Static;
    /// <summary>
    /// Empty for properties, fields and events. The __tostring and __call entries hold the same
    /// list object as the method they mirror, so overloads added later show up in both.
    /// </summary>
    public List<Callable> Overloads = new();
    public ISymbol Symbol = null!; // the property, field or event; the first overload for methods
    public Marshal? Type;          // of a property, field or event
    public bool CanRead, CanWrite;
    public string? Summary;
    /// <summary>Ids of the getter and setter glue (properties, fields, events).</summary>
    public int GetterId, SetterId;
}

/// <summary>A bound class: its C# type, script path and members.</summary>
sealed class ClassSpec
{
    public INamedTypeSymbol Type = null!;
    /// <summary>
    /// Null for the callback types Run adds by itself and for a bind attribute that gives no path.
    /// </summary>
    public string? Path;
    public string Name = "";
    public List<MemberSpec> Members = new();
    public bool IsList, IsDelegate;
    public string? Summary;
    public string TypeName => Type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
}

/// <summary>A member that cannot be bound, reported as a build warning.</summary>
sealed class Skipped
{
    public string Name = "";
    public string Reason = "";
    /// <summary>
    /// Null when neither the member, its type nor the attribute that bound it has a source
    /// position.
    /// </summary>
    public Location? Location;
}

/// <summary>Reads the bound types of a compilation and their members.</summary>
sealed class Analyzer
{
    /// <summary>
    /// Operators absent here are dropped without a warning. Lua evaluates a &gt; b as b &lt; a and
    /// a &gt;= b as b &lt;= a, so the two comparison entries serve all four.
    /// </summary>
    static readonly Dictionary<string, string> Operators = new()
    {
        ["op_Addition"] = "__add", ["op_Subtraction"] = "__sub", ["op_Multiply"] = "__mul", ["op_Division"] = "__div",
        ["op_Modulus"] = "__mod", ["op_UnaryNegation"] = "__unm", ["op_LessThan"] = "__lt", ["op_LessThanOrEqual"] = "__le",
    };

    readonly Compilation compilation;
    readonly INamedTypeSymbol? nameAttribute, hiddenAttribute;
    public readonly List<ClassSpec> Classes = new();
    public readonly List<Skipped> Skipped = new();
    /// <summary>
    /// Keyed by the marshal's name; doubles as the work list for the last loop of Run and as the
    /// guard that ends NoteDelegates' recursion.
    /// </summary>
    readonly Dictionary<string, INamedTypeSymbol> delegates = new();
    readonly HashSet<ISymbol> reported = new(SymbolEqualityComparer.Default);
    /// <summary>
    /// One counter for callables, getters and setters, so an id is unique across all classes of the
    /// run.
    /// </summary>
    int nextId;

    public Analyzer(Compilation compilation)
    {
        this.compilation = compilation;
        nameAttribute = compilation.GetTypeByMetadataName("Tablemate.Lua.LuaNameAttribute");
        hiddenAttribute = compilation.GetTypeByMetadataName("Tablemate.Lua.LuaHiddenAttribute");
    }

    /// <summary>
    /// Marked source types go first, then assembly-level binds, then callback types. The order
    /// matters because Add ignores a type it already has: the first path and member filter win.
    /// </summary>
    public void Run()
    {
        var classAttribute = compilation.GetTypeByMetadataName("Tablemate.Lua.LuaClassAttribute");
        var bindAttribute = compilation.GetTypeByMetadataName("Tablemate.Lua.LuaBindAttribute");
        // Without the class attribute in the compilation nothing is bound, assembly-level binds
        // included.
        if (classAttribute == null) return;
        foreach (var type in SourceTypes(compilation.Assembly.GlobalNamespace))
            foreach (var a in type.GetAttributes())
                if (SymbolEqualityComparer.Default.Equals(a.AttributeClass, classAttribute))
                    Add(type, a.ConstructorArguments.FirstOrDefault().Value as string ?? type.Name, null, a.ApplicationSyntaxReference?.GetSyntax().GetLocation());
        foreach (var a in compilation.Assembly.GetAttributes())
        {
            if (!SymbolEqualityComparer.Default.Equals(a.AttributeClass, bindAttribute) || a.ConstructorArguments.Length == 0) continue;
            var location = a.ApplicationSyntaxReference?.GetSyntax().GetLocation();
            // An array such as typeof(int[]) is no named type, and typeof(List<>) has no type
            // arguments to marshal, so both are reported and passed over.
            if (a.ConstructorArguments[0].Value is not INamedTypeSymbol type || type.IsUnboundGenericType)
            {
                Skipped.Add(new Skipped { Name = a.ConstructorArguments[0].Value?.ToString() ?? "?", Reason = "only closed types can be bound", Location = location });
                continue;
            }
            var path = a.ConstructorArguments.Length > 1 ? a.ConstructorArguments[1].Value as string : null;
            // "Add, Count" becomes the names Add and Count. When the argument is missing this
            // stays null, which means all members.
            var only = a.NamedArguments.FirstOrDefault(n => n.Key == "Members").Value.Value as string;
            Add(type, path, only?.Split(',').Select(m => m.Trim()).Where(m => m.Length > 0).ToList(), location);
        }
        // Callback types seen in any bound signature become classes too: Invoke, + and -, and a maker from script functions.
        for (var i = 0; i < delegates.Count; i++)
        {
            // Binding a delegate can note further delegates, so the loop goes by index and rereads
            // Count; a foreach would throw once the dictionary grew.
            var d = delegates.Values.ElementAt(i);
            if (Classes.Any(c => SymbolEqualityComparer.Default.Equals(c.Type, d))) continue;
            Add(d, null, new List<string> { "Invoke" }, null);
        }
    }

    public IEnumerable<INamedTypeSymbol> Delegates => delegates.Values;

    /// <summary>
    /// Recurses through child namespaces and nested types. Run starts it at the assembly's own
    /// global namespace, so types of referenced assemblies are reached only through a bind
    /// attribute.
    /// </summary>
    static IEnumerable<INamedTypeSymbol> SourceTypes(INamespaceSymbol ns)
    {
        foreach (var t in ns.GetTypeMembers())
            foreach (var n in WithNested(t)) yield return n;
        foreach (var child in ns.GetNamespaceMembers())
            foreach (var t in SourceTypes(child)) yield return t;
    }

    static IEnumerable<INamedTypeSymbol> WithNested(INamedTypeSymbol t)
    {
        yield return t;
        foreach (var n in t.GetTypeMembers())
            foreach (var m in WithNested(n)) yield return m;
    }

    void Add(INamedTypeSymbol type, string? path, List<string>? only, Location? declared)
    {
        // Symbols are compared by SymbolEqualityComparer, since equal types need not be the same
        // object.
        if (Classes.Any(c => SymbolEqualityComparer.Default.Equals(c.Type, type))) return;
        var spec = new ClassSpec
        {
            Type = type, Path = path, Name = type.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat),
            IsDelegate = type.TypeKind == TypeKind.Delegate,
            IsList = type.AllInterfaces.Any(i => i.ToDisplayString() == "System.Collections.IList"),
            Summary = Docs.Summary(type),
        };
        Classes.Add(spec);
        // Types from referenced assemblies have no source position, so their warnings point at the
        // attribute that bound them.
        var location = type.Locations.FirstOrDefault(l => l.IsInSource) ?? declared;
        var seen = new HashSet<string>();
        foreach (var member in Visible(type))
        {
            // The filter holds C# names, not script keys: a renamed method is listed by its C#
            // name, and constructors match only as .ctor.
            if (only != null && !only.Contains(member.Name)) continue;
            if (IsHidden(member)) continue;
            // Static and instance methods get different signatures, while other members go by name
            // alone, so a derived property shadows a base one whatever its type.
            var signature = member is IMethodSymbol sm ? sm.Name + "(" + string.Join(",", sm.Parameters.Select(p => p.Type.ToDisplayString())) + ")" + sm.IsStatic : member.Name;
            if (!seen.Add(signature)) continue; // hidden or overridden by a more derived one
            AddMember(spec, member, member.Locations.FirstOrDefault(l => l.IsInSource) ?? location);
        }
    }

    /// <summary>Public members of the type and its bases, most derived first; of object only ToString and Equals.</summary>
    static IEnumerable<ISymbol> Visible(INamedTypeSymbol type)
    {
        var chain = new List<INamedTypeSymbol>();
        for (var t = type; t != null; t = t.BaseType) chain.Add(t);
        // An interface has no BaseType, so the members it inherits from other interfaces must be
        // added separately.
        if (type.TypeKind == TypeKind.Interface) chain.AddRange(type.AllInterfaces);
        foreach (var t in chain)
        {
            var isRoot = t.SpecialType is SpecialType.System_Object or SpecialType.System_ValueType or SpecialType.System_Enum
                or SpecialType.System_Delegate or SpecialType.System_MulticastDelegate;
            foreach (var m in t.GetMembers())
            {
                // Implicit constructors are let through so that a class declaring none can still
                // be created by scripts.
                if (m.DeclaredAccessibility != Accessibility.Public || m.IsImplicitlyDeclared && !(m is IMethodSymbol { MethodKind: MethodKind.Constructor })) continue;
                // The limit of one parameter keeps out the static object.Equals(a, b).
                if (isRoot && !(m.Name is "ToString" or "Equals" && m is IMethodSymbol { Parameters.Length: <= 1 })) continue;
                // Constructors are not inherited; a base constructor would otherwise appear as a
                // New of the derived class.
                if (m is IMethodSymbol { MethodKind: MethodKind.Constructor } && !SymbolEqualityComparer.Default.Equals(t, type)) continue;
                if (m.IsStatic && !SymbolEqualityComparer.Default.Equals(t, type) && m is IMethodSymbol { MethodKind: MethodKind.UserDefinedOperator }) continue;
                yield return m;
            }
        }
    }

    /// <summary>Hidden on purpose, or obsolete (scripts get no API its own authors retired).</summary>
    bool IsHidden(ISymbol m) => m.GetAttributes().Any(a =>
        SymbolEqualityComparer.Default.Equals(a.AttributeClass, hiddenAttribute) || a.AttributeClass?.ToDisplayString() == "System.ObsoleteAttribute");

    string KeyOf(ISymbol m) =>
        m.GetAttributes().FirstOrDefault(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, nameAttribute))?.ConstructorArguments.FirstOrDefault().Value as string ?? m.Name;

    void AddMember(ClassSpec spec, ISymbol member, Location? location)
    {
        var owner = spec.Type;
        // Kinds without a case, such as property and event accessors, conversion operators and
        // nested types, fall through unbound; accessors are covered by their property or event.
        switch (member)
        {
            case IMethodSymbol { MethodKind: MethodKind.Constructor } ctor:
                if (owner.IsAbstract || owner.IsStatic || owner.TypeKind is TypeKind.Interface or TypeKind.Delegate or TypeKind.Enum) return;
                AddCallable(spec, "New", MemberKind.Constructor, ctor, false, location);
                return;
            case IMethodSymbol { MethodKind: MethodKind.UserDefinedOperator } op:
                if (Operators.TryGetValue(op.Name, out var meta)) AddCallable(spec, meta, MemberKind.Operator, op, false, location);
                return;
            case IMethodSymbol { MethodKind: MethodKind.Ordinary or MethodKind.DelegateInvoke } method:
                if (method.IsGenericMethod)
                {
                    Skip(method, "it is generic over an open type parameter", location);
                    return;
                }
                if (method.IsExtensionMethod) return;
                AddCallable(spec, KeyOf(method), MemberKind.Method, method, !method.IsStatic, location);
                return;
            case IPropertySymbol property:
                if (property.IsIndexer) return;
                var readable = property.GetMethod is { DeclaredAccessibility: Accessibility.Public };
                // Each accessor is judged alone: { get; private set; } is readable only, and an
                // init setter cannot run after construction.
                var writable = property.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false };
                AddValue(spec, property, MemberKind.Property, property.Type, readable, writable, property.ReturnsByRef || property.ReturnsByRefReadonly, location);
                return;
            case IFieldSymbol field:
                AddValue(spec, field, MemberKind.Field, field.Type, true, !field.IsReadOnly && !field.IsConst, false, location);
                return;
            case IEventSymbol evt:
                AddValue(spec, evt, MemberKind.Event, evt.Type, true, true, false, location);
                return;
        }
    }

    void AddCallable(ClassSpec spec, string key, MemberKind kind, IMethodSymbol method, bool instance, Location? location)
    {
        var name = spec.Name + "." + method.Name;
        if (method.Parameters.FirstOrDefault(p => p.RefKind is RefKind.RefReadOnlyParameter || p.RefKind != RefKind.None && p.IsParams) is { } byRef)
        {
            Skip(method, $"parameter '{byRef.Name}' is passed by reference", location);
            return;
        }
        if (method.ReturnsByRef || method.ReturnsByRefReadonly)
        {
            Skip(method, "it returns by reference", location);
            return;
        }
        // A params int[] is marshalled as int, because scripts pass the elements as separate
        // arguments.
        var parameters = method.Parameters.Select(p => Marshal.Of(p.IsParams && p.Type is IArrayTypeSymbol a ? a.ElementType : p.Type)).ToArray();
        var result = kind == MemberKind.Constructor ? Marshal.Of(spec.Type) : Marshal.Of(method.ReturnType);
        // Checked before anything is recorded, so a rejected method leaves no member, id or
        // delegate behind. Only the first problem is reported.
        if (parameters.Concat(new[] { result }).FirstOrDefault(p => p.Problem != null) is { } bad)
        {
            Skip(method, bad.Problem!, location);
            return;
        }
        foreach (var p in parameters.Concat(new[] { result })) NoteDelegates(p);
        // Methods given the same script name merge here even if their C# names differ; the first
        // supplies Symbol and Summary.
        var member = spec.Members.FirstOrDefault(m => m.Key == key && m.Kind == kind);
        if (member == null)
        {
            member = new MemberSpec { Key = key, Kind = kind, Symbol = method, Static = !instance, Summary = Docs.Summary(method) };
            spec.Members.Add(member);
        }
        // A member holds at most 63 overloads; later ones take no id, though their delegate types
        // are already noted.
        if (member.Overloads.Count == 63) return;
        member.Overloads.Add(new Callable { Method = method, Instance = instance, Parameters = parameters, Result = result, Id = nextId++ });
        // Tests the script key, so a ToString renamed by attribute gets no __tostring.
        if (key == "ToString" && method.Parameters.Length == 0 && instance)
            spec.Members.Add(new MemberSpec { Key = "__tostring", Kind = MemberKind.Operator, Symbol = method, Overloads = member.Overloads, Static = false });
        if (spec.IsDelegate && key == "Invoke")
            spec.Members.Add(new MemberSpec { Key = "__call", Kind = MemberKind.Operator, Symbol = method, Overloads = member.Overloads, Static = false });
    }

    void AddValue(ClassSpec spec, ISymbol symbol, MemberKind kind, ITypeSymbol type, bool readable, bool writable, bool byRef, Location? location)
    {
        if (byRef)
        {
            Skip(symbol, "it returns by reference", location);
            return;
        }
        var marshal = Marshal.Of(type);
        if (marshal.Problem != null)
        {
            Skip(symbol, marshal.Problem, location);
            return;
        }
        // An instance of a value type reaches the setter as a copy, so only its reading side is
        // bound. Static members and events are exempt.
        if (writable && !symbol.IsStatic && spec.Type.IsValueType && kind != MemberKind.Event)
        {
            Skip(symbol, "its setter would change a copy of the script's value (it stays readable)", location);
            writable = false;
        }
        NoteDelegates(marshal);
        spec.Members.Add(new MemberSpec
        {
            Key = KeyOf(symbol), Kind = kind, Static = symbol.IsStatic, Symbol = symbol, Type = marshal,
            CanRead = readable, CanWrite = writable, Summary = Docs.Summary(symbol),
            GetterId = nextId++, SetterId = nextId++,
        });
    }

    /// <summary>
    /// Follows element types and the signatures of callbacks, so a callback that takes another
    /// callback gets both types bound.
    /// </summary>
    void NoteDelegates(Marshal m)
    {
        if (m.Element != null) NoteDelegates(m.Element);
        if (m.Category != Category.Delegate || m.Type is not INamedTypeSymbol d) return;
        if (delegates.ContainsKey(m.Name)) return;
        // Registered before the recursion below; a delegate that mentions itself in its own
        // signature would otherwise never end.
        delegates[m.Name] = d;
        var invoke = d.DelegateInvokeMethod!;
        foreach (var p in invoke.Parameters) NoteDelegates(Marshal.Of(p.Type));
        NoteDelegates(Marshal.Of(invoke.ReturnType));
    }

    /// <summary>Once per member, under the type that declares it, however many bound classes inherit it.</summary>
    void Skip(ISymbol member, string reason, Location? location)
    {
        // An inherited member is the same symbol under each bound class, so the set lets it
        // through once; a second reason for it is dropped too.
        if (!reported.Add(member)) return;
        var owner = member.ContainingType.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat);
        var name = member is IMethodSymbol { MethodKind: MethodKind.Constructor } ? "New" : member.Name;
        Skipped.Add(new Skipped { Name = owner + "." + name, Reason = reason, Location = location });
    }
}
