using System.Reflection;

namespace Racer.Integration.Tests.Session;

/// <summary>
/// One game client of a test, isolated in its own load context and driven through a
/// <see cref="SandboxDriver"/> living there. Calls cross by name with plain values only.
/// </summary>
public sealed class GameSandbox : IDisposable
{
    private readonly SandboxLoadContext _context;
    private readonly object _driver;
    private readonly Type _type;

    public GameSandbox(string name)
    {
        Name = name;
        _context = new SandboxLoadContext(name);
        var assembly = _context.LoadFromAssemblyName(typeof(GameSandbox).Assembly.GetName());
        _type = assembly.GetType(typeof(SandboxDriver).FullName!, throwOnError: true)!;
        _driver = Activator.CreateInstance(_type)!;
    }

    public string Name { get; }

    /// <summary>Calls a driver method inside the sandbox.</summary>
    public object? Call(string method, params object?[] args)
    {
        var m = _type.GetMethod(method, BindingFlags.Public | BindingFlags.Instance)
                ?? throw new MissingMethodException(_type.Name, method);
        try
        {
            return m.Invoke(_driver, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw new InvalidOperationException($"{Name}: {method} failed: {e.InnerException.Message}", e.InnerException);
        }
    }

    public T Call<T>(string method, params object?[] args) => (T)Call(method, args)!;

    public override string ToString() => Name;

    public void Dispose()
    {
        try
        {
            Call(nameof(SandboxDriver.Shutdown));
        }
        finally
        {
            _context.Unload();
        }
    }
}
