using Velvetine.Engine;

namespace Quarnwell.Util.Audio;

/// <summary>A sound the designer assigns to components; shared by everyone who references it.</summary>
public abstract class AudioEvent : DataAsset
{
    /// <summary>Plays on <paramref name="source"/>, or on a short-lived player object of its own when none is given.</summary>
    public abstract void Play(AudioSource? source);

    /// <summary>Stops the player object made by the latest play without a source.</summary>
    public abstract void DestroyCurrentGenerated();
}
