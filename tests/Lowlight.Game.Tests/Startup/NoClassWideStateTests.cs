/*
 * Uses reflection to list the static fields in the game's assembly that are neither const nor
 * readonly, and expects none; a failure prints them as type and field name.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lowlight.Game.Tests.Startup;

public class NoClassWideStateTests
{
    [Fact]
    public void The_game_keeps_no_state_in_class_wide_fields_only_constants_and_read_only_tables()
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Both field checks are needed, since a const reports IsLiteral but not IsInitOnly.
        var writable = typeof(GameModule).Assembly.GetTypes()
            .Where(t => !IsCompilerMade(t))
            .SelectMany(t => t.GetFields(flags).Select(f => (Type: t, Field: f)))
            .Where(x => !x.Field.IsLiteral && !x.Field.IsInitOnly)
            .Select(x => $"{x.Type.FullName}.{x.Field.Name}")
            .ToList();

        Assert.Empty(writable);
    }

    // The compiler's own caches of lambdas live in class-wide fields of classes it makes; they hold no game state.
    static bool IsCompilerMade(Type t)
    {
        // Walks out through the enclosing types, because a type nested in a generated one need not
        // carry the attribute itself.
        for (var type = t; type != null; type = type.DeclaringType)
            if (type.GetCustomAttribute<CompilerGeneratedAttribute>() != null) return true;
        return false;
    }
}
