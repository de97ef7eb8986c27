namespace Grelvo.Content;

/// <summary>What a sound is for, which sets how loud it is made. docs/content.md gives the reasons.</summary>
internal enum SoundRole
{
    /// <summary>What the board answers a tap with, heard most of all: it stands clear of the music.</summary>
    Feedback,

    /// <summary>Buttons, popups and the lobby's small answers.</summary>
    Ui,

    /// <summary>Special items and boosters at work: explosions, flights, rays.</summary>
    Booms,

    /// <summary>The mascot and the toys.</summary>
    Voices,

    /// <summary>A level's end, stars and prizes.</summary>
    Fanfares,

    /// <summary>A loop under everything.</summary>
    Music,
}
