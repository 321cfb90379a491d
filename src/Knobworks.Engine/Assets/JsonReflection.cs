using System.Diagnostics.CodeAnalysis;

namespace Knobworks.Engine.Assets;

/// <summary>Whether configuration JSON may be read by reflection where no source-generated context describes a type.</summary>
/// <remarks>
/// True in the ordinary build (tests and modders' assets of their own types rely on it). A native ahead-of-time build
/// turns the runtime's own switch off; the compiler then drops the reflection reader altogether, so every asset is
/// read through the generated contexts and one that none describes is reported instead of read half-way.
/// </remarks>
internal static class JsonReflection
{
    private const string Switch = "System.Text.Json.JsonSerializer.IsReflectionEnabledByDefault";

    /// <summary>A constant in a native build, where the code it guards is left out.</summary>
    [FeatureSwitchDefinition(Switch)]
    public static bool IsEnabled => !AppContext.TryGetSwitch(Switch, out var enabled) || enabled;
}
