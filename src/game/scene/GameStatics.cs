using System.Reflection;

namespace Tilefall.Game;

/// <summary>
/// The managers reach each other through static globals; a new run (or a test)
/// must start from none of them registered.
/// </summary>
public static class GameStatics
{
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
