using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tilefall.Game;

/// <summary>
/// The managers reach each other through static globals; a new run (or a test)
/// must start from none of them registered.
/// </summary>
public static class GameStatics
{
    // A program compiled ahead of time keeps only the types it uses, and a type it dropped has
    // no statics to clear; tests, which start many runs in one process, have every type.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Types that were trimmed away hold no state.")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "Types that were trimmed away hold no state.")]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Value-type statics are made of types the program uses.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Types that were trimmed away hold no state.")]
    public static void ResetAll()
    {
        foreach (var type in typeof(GameStatics).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            {
                if (field.IsLiteral || field.IsInitOnly || field.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                // Static lists are emptied, not nulled, so code can always add to them.
                if (field.GetValue(null) is System.Collections.IList list && !field.FieldType.IsArray) list.Clear();
                else field.SetValue(null, field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null);
            }
        }
    }
}
