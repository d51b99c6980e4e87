using System.Reflection;
using Pista.Engine.Core;

namespace Pista.Engine.Tests.Core;

/// <summary>
/// Engine folders that sit side by side do not lean on each other: what physics and the mesh data hand out or take
/// in names no type of rendering, the UI or audio. Only signatures are read, which is where such a leak shows first.
/// </summary>
public class EngineFolderTests
{
    public static TheoryData<string, string> Apart => new()
    {
        { "Pista.Engine.Physics", "Pista.Engine.Rendering" },
        { "Pista.Engine.Physics", "Pista.Engine.UI" },
        { "Pista.Engine.Physics", "Pista.Engine.Audio" },
        { "Pista.Engine.Geometry", "Pista.Engine.Rendering" },
        { "Pista.Engine.Geometry", "Pista.Engine.Physics" },
        { "Pista.Engine.Geometry", "Pista.Engine.Core" },
    };

    [Theory]
    [MemberData(nameof(Apart))]
    public void A_folder_names_no_type_of_a_folder_beside_it(string folder, string beside)
    {
        var types = typeof(GameEngine).Assembly.GetTypes().Where(t => t.Namespace == folder).ToList();
        Assert.NotEmpty(types);
        var leaks = new List<string>();
        foreach (var t in types)
        {
            foreach (var (member, used) in Signatures(t))
            {
                foreach (var u in Unwrap(used))
                {
                    if (u.Namespace == beside)
                        leaks.Add($"{t.Name}.{member} uses {u.Name}");
                }
            }
        }
        Assert.Empty(leaks);
    }

    private const BindingFlags Declared =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static IEnumerable<(string Member, Type Used)> Signatures(Type t)
    {
        if (t.BaseType is { } b)
            yield return ("(base)", b);
        foreach (var i in t.GetInterfaces())
            yield return ("(interface)", i);
        foreach (var f in t.GetFields(Declared))
            yield return (f.Name, f.FieldType);
        foreach (var p in t.GetProperties(Declared))
            yield return (p.Name, p.PropertyType);
        foreach (var e in t.GetEvents(Declared))
        {
            if (e.EventHandlerType is { } h)
                yield return (e.Name, h);
        }
        foreach (var m in t.GetMethods(Declared))
        {
            yield return (m.Name, m.ReturnType);
            foreach (var p in m.GetParameters())
                yield return (m.Name, p.ParameterType);
        }
        foreach (var c in t.GetConstructors(Declared))
        {
            foreach (var p in c.GetParameters())
                yield return (".ctor", p.ParameterType);
        }
    }

    /// <summary>The type itself and what it is made of: element types of arrays and by-ref parameters, generic arguments.</summary>
    private static IEnumerable<Type> Unwrap(Type t)
    {
        yield return t;
        if (t.HasElementType && t.GetElementType() is { } e)
        {
            foreach (var x in Unwrap(e))
                yield return x;
        }
        if (t.IsGenericType)
        {
            foreach (var a in t.GetGenericArguments())
            {
                foreach (var x in Unwrap(a))
                    yield return x;
            }
        }
    }
}
