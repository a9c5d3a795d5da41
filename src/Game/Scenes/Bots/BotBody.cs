using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Content.Audio;
using Dunmarrow.Game.Enemy;
using Dunmarrow.Game.Scenes.Soldier;

namespace Dunmarrow.Game.Scenes.Bots;

/// <summary>
/// A bot wears the players' soldier body, posed from its own animators, with its name above it, the
/// rifle's muzzle flash, shells and sounds.
/// </summary>
public static class BotBody
{
    /// <summary>Letter height of a soldier's name over his head, in metres.</summary>
    public const float NameSize = 0.34f;

    /// <summary>The dark halo around a name.</summary>
    public static readonly Color NameOutline = new(0, 0, 0, 0.85f);

    public static void Build(GameObject root, SoldierAI bot)
    {
        var parts = SoldierBody.Build(root);
        bot.teamColors = SoldierTemplate.TeamColors;
        bot.gfx = parts.Gfx;
        bot.gfx.Color = bot.teamColors[0];
        bot.SoldierAnimator = parts.Torso.GameObject.AddComponent<Animator>();
        bot.FeetAnimator = parts.LeftFoot.Parent!.GameObject.AddComponent<Animator>();
        bot.SoldierShootAnimator = parts.FirePoint.GameObject.AddComponent<Animator>();
        // The body's muzzle faces along its right vector; the bot aims along the up vector of its own point there.
        var aim = SoldierBody.Child(parts.Hands.GameObject, "BotFirePoint", parts.FirePoint.LocalPosition);
        bot.firepoint = aim.Transform;

        var flash = root.AddComponent<MuzzleFlash>();
        flash.Trigger = "Shoot";
        flash.Muzzle = bot.SoldierShootAnimator;
        flash.Flash = parts.Flash;
        var pose = root.AddComponent<SoldierPose>();
        pose.Body = bot.SoldierAnimator;
        pose.Feet = bot.FeetAnimator;
        pose.LeftFoot = parts.LeftFoot;
        pose.RightFoot = parts.RightFoot;
        pose.Torso = parts.Torso;
        pose.Hands = parts.Hands;
        pose.Weapons = parts.Weapons;
        pose.Fading = parts.Fading;
        // A bot's "State" reads 1 reloading and 2 dead, on the body and the feet alike.
        pose.ReloadState = 1;
        pose.SprintState = SoldierPose.NoState;

        bot.shellEjectionSystem = SoldierBody.Shells(parts.ShellPoint.GameObject);
        bot.gunShotSFX = Source(root, SoundBank.Rifle(), 0.6f);
        bot.AnnouncerSFX = Source(root, SoundBank.DeathB(), 0.8f);

        var tag = SoldierBody.Child(root, "Name").AddComponent<TextLabel>();
        tag.Text = "Bot";
        // Large and haloed enough to read on every floor, and kept inside the screen at its edge.
        tag.Size = NameSize;
        tag.Outline = NameOutline;
        tag.KeepOnScreen = true;
        tag.Offset = new Vector2(0, 0.62f);
        tag.SortingLayer = SortingLayer.Characters;
        tag.OrderInLayer = 12;
        bot.nameLabel = tag;
    }

    private static AudioSource Source(GameObject go, AudioClip? clip, float volume)
    {
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.OutputGroup = AudioMixer.Sfx;
        return source;
    }
}
