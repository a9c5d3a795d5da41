/*
 * Measures the memory a running match allocates per frame and demands exactly zero. A host and two
 * clients share one in-memory network; the clients move and animate their soldiers while the first
 * also calls the host through a Beacon, which writes a value and answers everyone. The same Frame
 * function runs 600 times to warm up and 600 times under measurement, so both halves do the same
 * work. The closing checks on answers and on the value prove that traffic really flowed.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Netcode.Tests.Support;

namespace Dunmarrow.Netcode.Tests.Sync;

public sealed class SteadyStateTests
{
    /// <summary>Asks the host every frame; the host writes a value and answers every phone.</summary>
    public sealed class Beacon : NetworkBehaviour
    {
        public readonly NetworkVariable<int> Count = new();
        public int Answers;

        /// <summary>
        /// One call goes out per frame and nearly all must be answered, so the allowance has to
        /// stay above the frame rate.
        /// </summary>
        [ServerRpc(Sender.Owner, PerSecond = 120)]
        public void AskServerRpc(int n)
        {
            if (!RouteServerRpc(n)) return;
            Count.Value = n;
            AnswerClientRpc(new Vector2(n, 1), n * 0.5f);
        }

        [ClientRpc]
        public void AnswerClientRpc(Vector2 at, float time)
        {
            if (!RouteClientRpc(at, time)) return;
            Answers++;
        }
    }

    private const int BeaconId = 90;

    private static readonly Template BeaconTemplate = new("Beacon", go =>
    {
        go.AddComponent<NetworkObject>();
        go.AddComponent<Beacon>();
    });

    private static readonly int Shoot = Animator.StringToHash("Shoot");
    private static readonly int State = Animator.StringToHash("State");

    [Fact]
    public void A_match_of_moving_animated_soldiers_with_values_and_calls_allocates_nothing_once_warm()
    {
        using var phones = new Phones();
        phones.Network.Delay = 0.02f;
        // Every phone registers the template under the same id before the spawn, since a client
        // builds its copy from its own register.
        phones.StartHost().Net.NetworkConfig.Templates.Register(BeaconId, BeaconTemplate);
        var owner = phones.Join();
        owner.Net.NetworkConfig.Templates.Register(BeaconId, BeaconTemplate);
        phones.Join().Net.NetworkConfig.Templates.Register(BeaconId, BeaconTemplate);
        Beacon beacon;
        using (phones.Host.World.Enter())
        {
            var go = GameObject.Instantiate(BeaconTemplate);
            // Client 1 is the first to join. It has to own the beacon because the call accepts
            // only its owner as sender.
            go.GetComponent<NetworkObject>()!.SpawnWithOwnership(1);
            beacon = go.GetComponent<Beacon>()!;
        }
        phones.Step(10);
        var ownBeacon = owner.Find<Beacon>().Single();
        // Looked up once into an array, which keeps the component searches and their allocations
        // out of the measured frames.
        var soldiers = phones.Clients.Select(c => (c.World, Body: c.PlayerOf(c.Net.LocalClientId).Transform,
            Animator: c.PlayerOf(c.Net.LocalClientId).GetComponentInChildren<Animator>()!)).ToArray();

        void Frame(int n)
        {
            foreach (var (world, body, animator) in soldiers)
            {
                using var _ = world.Enter();
                body.Position = new Vector2(MathF.Cos(n * 0.05f), MathF.Sin(n * 0.05f)) * 4;
                body.Rotation = n * 2f;
                if (n % 10 == 0) animator.SetTrigger(Shoot);
                // Steps the state through 0, 1, 2 and round again: n = 50 gives 2, n = 75 gives 0.
                if (n % 25 == 0) animator.SetInteger(State, n / 25 % 3);
            }
            using (owner.World.Enter()) ownBeacon.AskServerRpc(n);
            phones.Step();
            // Consumed only after the step, so the step still finds the trigger set.
            foreach (var (_, _, animator) in soldiers) animator.ConsumeTrigger(Shoot);
        }

        for (int n = 0; n < 600; n++) Frame(n);
        int answersBefore = ownBeacon.Answers;
        // Counts this thread only, so work moved to another thread would escape the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 600; n < 1200; n++) Frame(n);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Calls and answers spend time on the way, so the count may fall up to ten short of the
        // 600 calls made.
        Assert.InRange(ownBeacon.Answers - answersBefore, 590, 600);
        Assert.InRange(beacon.Count.Value, 1190, 1199);
    }
}
