using Brewzle.Game.Scenes;
using Brewzle.Platform;

namespace Brewzle.Game.Sound;

/// <summary>
/// The quiet music under the menu and the levels: one looping bed that outlives scene loads, so it plays on from
/// the menu into a level and from one level to the next. Like every sound it follows the sound setting.
/// </summary>
public sealed class MusicBed : Component
{
    public const string ObjectName = "MusicBed";
    public AudioSource? source;

    /// <summary>The bed that plays, started now unless it already plays.</summary>
    public static MusicBed Ensure(Engine e)
    {
        if (e.FindObjectOfType<MusicBed>() is { } playing) return playing;
        var go = e.CreateObject(ObjectName);
        e.DontDestroyOnLoad(go);
        var source = go.AddComponent<AudioSource>(s =>
        {
            s.Clip = GameAssets.Clip(e, ClipNames.MusicBed);
            s.Loop = true;
            s.PlayOnEnable = true;
        });
        return go.AddComponent<MusicBed>(m => m.source = source);
    }
}
