/*
 * Ties WAV decoding into content loading: the module initializer registers Parse before other code
 * of this assembly runs, and Parse builds the clip.
 */
using System.Runtime.CompilerServices;
using LastLine.Engine.Content;

namespace LastLine.Engine.Audio;

/// <summary>Makes <see cref="AudioClip"/> loadable by the content manager from "&lt;path&gt;.wav".</summary>
internal static class AudioContent
{
#pragma warning disable CA2255 // the engine registers its own asset types with its own content manager
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => ContentLoaders.RegisterFile<AudioClip>(Parse, ".wav");

    private static AudioClip? Parse(ContentLoadContext ctx, string file)
    {
        if (WavReader.TryRead(File.ReadAllBytes(file), ctx.Path, out var clip, out var error)) return clip;
        // Fail writes the error line, so TryRead is used here; Read would log a second one.
        ctx.Fail(error);
        return null;
    }
}
