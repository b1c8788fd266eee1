using System.Reflection;
using Raylib_cs;

namespace Hyogen.Desktop.Host;

/// <summary>
/// Binds to the procedural art and sound of this program when they are present, by their agreed names, so the
/// host works (with placeholders and silence) in builds that lack them.
/// </summary>
internal static class ArtLookup
{
    public static Func<string, int, Image>? SpritePainter() =>
        Bind<Func<string, int, Image>>("Hyogen.Desktop.Art.SpriteArt", "Paint", typeof(string), typeof(int));

    public static Func<string, int, float[]>? SoundSynthesiser() =>
        Bind<Func<string, int, float[]>>("Hyogen.Desktop.Sound.SoundBank", "Synthesise", typeof(string), typeof(int));

    private static T? Bind<T>(string typeName, string method, params Type[] parameters) where T : Delegate
    {
        var found = typeof(ArtLookup).Assembly.GetType(typeName)
            ?.GetMethod(method, BindingFlags.Public | BindingFlags.Static, parameters);
        return found == null ? null : (T)found.CreateDelegate(typeof(T));
    }
}
