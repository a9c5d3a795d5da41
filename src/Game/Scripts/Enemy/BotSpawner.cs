using Dunmarrow.Engine;
using Dunmarrow.Engine.Navigation;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.Utils;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Enemy;

/// <summary>
/// Adds the session's bots on the host when the match opens: how many, their names from the roster,
/// chasers and patrollers, patrol routes, vision radius, spawn points, and even teams in Team Deathmatch.
/// </summary>
public sealed class BotSpawner : Component
{
    public const int MaxBots = 11;
    public const float maxBotLevel = 4.4f;
    public const string PostsName = "Posts";

    public static readonly string[] Roster =
    [
        "Cliffe", "Crusher", "Gunner", "Garret", "Rock", "Shark", "Steel", "Kruger", "Wolf", "Zed",
        "Victor", "Rocket", "Xeno", "Bam", "Bruno", "Xed", "Xam", "Shield", "Art", "Zeus",
    ];

    public int BotCount;
    public int MaxPlayers;
    public float BotFovLevel;
    public Template? botTemplate;
    public Template? botPatrollerTemplate;
    public List<Transform> PostsList = [];
    public string[] botNameList = [.. Roster];

    /// <summary>The bots this session spawned, in spawn order.</summary>
    public List<SoldierAI> Spawned { get; } = [];

    /// <summary>Spawns the bots of the session once, on the host.</summary>
    public void SpawnV2()
    {
        var net = NetworkManager.Singleton;
        if (net is null || !net.IsServer) return;
        if (BotCount > MaxBots) BotCount = MaxBots;
        // Called by its class: Random's own Shuffle, an instance method, would win over the extension.
        RandomExtensions.Shuffle(new Random(World.Random.Next()), botNameList);
        if (PostsList.Count == 0) FindPosts();
        byte mode = GameTimer.Instance?.GameMode.Value ?? 0;
        int red = 0, green = 0;
        foreach (var client in net.ConnectedClientsList)
        {
            byte team = client.PlayerObject?.GetComponent<Health.Health>()?.myTeam.Value ?? 0;
            if (team == 1) red++;
            else if (team == 2) green++;
        }
        var plan = Plan(BotCount, MaxPlayers, net.ConnectedClientsList.Count, mode, red, green);
        BotCount = plan.Length;
        for (int k = 0; k < plan.Length; k++) SpawnBot(k, plan[k]);
    }

    /// <summary>
    /// Kinds and teams of the bots to spawn. The fill rule replaces the count when a player cap is set;
    /// Team Deathmatch tops an odd match up by one bot (up to 8 asked) and gives the first bots to the
    /// short team, then alternates; a balanced match splits the bots in halves.
    /// </summary>
    public static BotSlot[] Plan(int botCount, int maxPlayers, int connected, byte gameMode, int red, int green)
    {
        botCount = Math.Min(botCount, MaxBots);
        if (maxPlayers > 0) botCount = maxPlayers - connected;
        byte shortTeam = 0;
        int lead = 0;
        if (gameMode == 1)
        {
            if ((botCount + connected) % 2 != 0 && botCount <= 8) botCount++;
            if (red < green) (shortTeam, lead) = (1, green - red);
            else if (green < red) (shortTeam, lead) = (2, red - green);
        }
        if (botCount <= 0) return [];
        var plan = new BotSlot[botCount];
        byte last = 0;
        for (int k = 0; k < botCount; k++)
        {
            bool chaser = k % 2 == 1 && gameMode == 0;
            byte team = 0;
            if (gameMode != 0)
            {
                if (shortTeam == 0) team = k < botCount / 2 ? (byte)1 : (byte)2;
                else if (k < lead) team = shortTeam;
                else team = last == 1 ? (byte)2 : (byte)1;
                last = team;
            }
            plan[k] = new BotSlot(chaser, team);
        }
        return plan;
    }

    /// <summary>Six distinct post indices in the order drawn.</summary>
    public List<int> GenerateRandomList()
    {
        var list = new List<int>(PatrolRoute.SlotCount);
        if (PostsList.Count < PatrolRoute.SlotCount) return list;
        for (int i = 0; i < PatrolRoute.SlotCount; i++)
        {
            int index = World.Random.Next(0, PostsList.Count);
            while (list.Contains(index)) index = World.Random.Next(0, PostsList.Count);
            list.Add(index);
        }
        return list;
    }

    private void SpawnBot(int k, BotSlot slot)
    {
        var template = slot.Chaser ? botTemplate : botPatrollerTemplate;
        if (template is null)
        {
            Debug.Log("No bot template for " + (slot.Chaser ? "a chaser" : "a patroller"));
            return;
        }
        var go = template.Instantiate();
        var bot = go.GetComponent<SoldierAI>()!;
        if (go.GetComponent<Fov>() is { } fov)
        {
            if (BotFovLevel > 0) fov.radius = slot.Chaser ? maxBotLevel : BotFovLevel;
            // The golden-ratio sequence keeps any number of bots evenly spread over the vision period.
            fov.checkPhase = (float)(k * 0.6180339887498949 % 1.0);
        }
        bot.GetNewPosition();
        if (!slot.Chaser && go.GetComponent<PatrolRoute>() is { } patrol)
        {
            var posts = GenerateRandomList();
            for (int i = 0; i < posts.Count; i++) patrol.SetTarget(i, PostsList[posts[i]].Position);
        }
        go.GetComponent<NetworkObject>()!.Spawn();
        bot.BotName.Value = new FixedString32(botNameList[k]);
        bot.BroadCastBotJoinServerRpc(bot.BotName.Value);
        if (slot.Team != 0) bot.myTeam.Value = slot.Team;
        Spawned.Add(bot);
    }

    /// <summary>The built map's posts: the children of its "Posts" object.</summary>
    private void FindPosts()
    {
        if (MapManager.Instance?.ActiveMap is not { } map) return;
        if (map.FindInChildren(PostsName) is not { } posts) return;
        PostsList.AddRange(posts.Transform.Children);
    }
}
