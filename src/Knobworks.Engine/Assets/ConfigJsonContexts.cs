using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Knobworks.Engine.Assets;

/// <summary>
/// Names an assembly's source-generated JSON context (a <c>JsonSerializerContext</c> with a parameterless
/// constructor) for its <see cref="ConfigAsset"/> types, so <see cref="Resources"/> reads them without reflection.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class ConfigJsonContextAttribute(
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type contextType) : Attribute
{
    // Kept constructible in a trimmed build: the loader makes the context from this type alone.
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    public Type ContextType { get; } = contextType;
}

/// <summary>
/// Finds type metadata in the source-generated contexts the types' assemblies name: for an asset type, first those
/// of its own assembly; then every context met so far (they also describe the strings, numbers and arrays their
/// types hold). A type no context knows is left to the reflection resolver after this one.
/// </summary>
/// <remarks>
/// Only an asset type's assembly is searched for contexts: every read starts at an asset, so its assembly's contexts
/// are met before the types inside it, and reading the attributes of the runtime's own assemblies (those of strings
/// and lists) would cost start-up time for nothing.
/// </remarks>
internal sealed class ConfigJsonContexts : IJsonTypeInfoResolver
{
    private readonly ConcurrentDictionary<Assembly, IJsonTypeInfoResolver[]> byAssembly = new();
    private volatile IJsonTypeInfoResolver[] seen = [];
    private readonly Lock gate = new();

    public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
    {
        if (typeof(ConfigAsset).IsAssignableFrom(type))
        {
            foreach (var context in byAssembly.GetOrAdd(type.Assembly, Find))
                if (context.GetTypeInfo(type, options) is { } own) return own;
        }
        foreach (var context in seen)
            if (context.GetTypeInfo(type, options) is { } shared) return shared;
        return null;
    }

    private IJsonTypeInfoResolver[] Find(Assembly assembly)
    {
        var found = new List<IJsonTypeInfoResolver>();
        foreach (var attribute in assembly.GetCustomAttributes<ConfigJsonContextAttribute>())
        {
            if (Activator.CreateInstance(attribute.ContextType) is IJsonTypeInfoResolver context) found.Add(context);
            else Log.Error($"{attribute.ContextType} named by {assembly.GetName().Name} is not a JSON context; its assets are read by reflection.");
        }
        if (found.Count > 0)
        {
            lock (gate) seen = [.. seen, .. found];
        }
        return [.. found];
    }
}
