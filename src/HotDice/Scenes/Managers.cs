using HotDice.Platform;
using HotDice.Shell;

namespace HotDice.Scenes;

/// <summary>
/// The four managers that live for the whole process. Every scene places them, so a game may start in
/// any scene; the copies of a later scene remove themselves.
/// </summary>
public static class Managers
{
    public static void Place(ViewObject root)
    {
        var assets = GameAssets.Instance;
        var sound = root.AddChild("SoundManager");
        var effects = sound.Add(new AudioSource());
        // Silent until the manager has read the music switch, so a player who turned music off hears nothing.
        sound.Add(new AudioSource { Clip = assets.Music, Loop = true, PlayOnAwake = true, Volume = 0 });
        var manager = sound.Add(new SoundManagerScript());
        manager.sounds = assets.Effects;
        manager.audioSource = effects;

        var skins = root.AddChild("DiceFaceManager").Add(new DiceFaceManager());
        skins.dices = assets.Skins.Select(s => new DiceFaceManager.MyDices(s.Faces)).ToArray();

        root.AddChild("AdManager").Add(new AdManagerScript());
        root.AddChild("GameManager").Add(new GameMangerScript());
    }
}
