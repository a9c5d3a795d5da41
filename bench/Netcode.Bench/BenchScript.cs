using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Netcode.Bench;

/// <summary>On the host: changes record values a few times a second and shows a shot now and then.</summary>
public sealed class BenchScript : Component
{
    private readonly List<BenchSoldier> soldiers = [];
    private float nextChange;
    private float nextShot;
    private int turn;

    public NetworkManager? Net { get; set; }

    protected override void Update()
    {
        if (Net is not { IsServer: true }) return;
        if (soldiers.Count != Net.ConnectedClientsList.Count)
        {
            soldiers.Clear();
            foreach (var c in Net.ConnectedClientsList)
                if (c.PlayerObject?.GetComponent<BenchSoldier>() is { } s) soldiers.Add(s);
        }
        if (soldiers.Count == 0) return;
        float now = Time.GameTime;
        if (now >= nextChange)
        {
            // Four value changes a second across the match: a hit, and sometimes a kill and a death.
            nextChange = now + 0.25f;
            var victim = soldiers[turn++ % soldiers.Count];
            victim.Health.Value = (byte)(victim.Health.Value > 30 ? victim.Health.Value - 27 : 100);
            if (victim.Health.Value == 100)
            {
                victim.Deaths.Value++;
                soldiers[turn % soldiers.Count].Kills.Value++;
            }
        }
        if (now >= nextShot)
        {
            nextShot = now + 0.2f;
            var shooter = soldiers[(turn * 7) % soldiers.Count];
            var from = shooter.Transform.Position;
            shooter.GenerateHitEffectClientRpc(from + new Vector2(3, 1), true, 28, Net.ServerTime.TimeAsFloat, false, from);
        }
    }
}
