using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.NetWork;

public sealed partial class NetworkManagerUI
{
    /// <summary>Solo play: this phone hosts on the loopback address and plays against bots.</summary>
    public void SoloHostStart()
    {
        if (string.IsNullOrEmpty(NameUI?.Text))
        {
            ShowMessage("Please input your IGN in profile!");
            return;
        }
        try
        {
            ShowStarting("Game Starting...");
            GameMinutes = 5;
            GameMode = (byte)(World.Random.Next(0, 5) > 2 ? 1 : 0);
            BotCount = MainMenuController.Instance?.SoloBotCount() ?? MainMenuController.SuggestedBotCountFor(0);
            BotFovLevel = MainMenuController.Instance?.SoloVisionChosen ?? 0;
            BotLevelEnable = true;
            ActivateNextMap();
            aiSetup?.SetActive(true);
            StartAs(host: true, Loopback, listenAddress: null, anyFreePort: true);
        }
        catch (Exception e)
        {
            ShowStartError(e);
        }
    }

    /// <summary>Local-network host: listens on every local address; its room code names the one the others reach.</summary>
    public void HostStart()
    {
        string code = ServerLocalhost?.Text ?? "";
        if (code.Trim().Length == 0)
        {
            ShowMessage("Please input Host Room Code!");
            return;
        }
        GameMinutes = short.TryParse(LANGameMinute?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) ? m : (short)0;
        if (GameMinutes == 0)
        {
            ShowMessage("Please input Minutes!");
            return;
        }
        try
        {
            string address = Decode(code);
            MenuLocalHostSelection?.SetActive(false);
            ShowStarting($"Game Starting ({code})");
            ActivateNextMap();
            string bots = LANBotCountInput?.Text ?? "";
            // A bot count that is not a number fails here and takes the error path.
            if (int.Parse(bots, NumberStyles.Integer, CultureInfo.InvariantCulture) > 0) aiSetup?.SetActive(true);
            GameMode = (byte)(GameModeInput?.CurrentValueIndex ?? 0);
            BotCount = byte.TryParse(bots, NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) ? b : (byte)0;
            StartAs(host: true, address, AllAddresses);
        }
        catch (Exception e)
        {
            ShowStartError(e);
        }
    }

    /// <summary>Local-network join: connects to the host whose room code the player typed.</summary>
    public void ClientStart()
    {
        string code = ServerLocalhost?.Text ?? "";
        if (code.Length == 0)
        {
            ShowMessage("Please input Hosting Room Code!");
            return;
        }
        try
        {
            string address = Decode(code);
            MenuLocalSelection?.SetActive(false);
            ShowStarting($"Connecting to {code}");
            LoadingCancellationButton?.SetActive(true);
            joiningCode = code;
            StartAs(host: false, address, listenAddress: null);
        }
        catch (Exception e)
        {
            ShowStartError(e);
        }
    }

    private void ShowStarting(string status)
    {
        ServerSelection?.SetActive(false);
        IngameUI?.SetActive(true);
        LoadingScreenUI?.SetActive(true);
        SetStatus(status);
    }

    private void ActivateNextMap()
    {
        var maps = MapManager.Instance ?? throw new InvalidOperationException("No map manager in the scene.");
        MapSelected = maps.GetMap();
        maps.ActivateMap(MapSelected);
    }

    /// <summary>Starts over the relay transport the online flows set up; they prepare the settings and the payload.</summary>
    internal void StartOverRelay(bool host, byte[] payload)
    {
        var net = Net;
        StopAllCoroutines();
        joiningCode = null;
        RegisterCallbacks();
        net.NetworkConfig.ConnectionData = payload;
        bool started = host ? net.StartHost() : net.StartClient();
        if (!started)
            throw new InvalidOperationException($"Could not start the {(host ? "host" : "client")} over the relay");
    }

    /// <summary>
    /// Starts the network game. A solo match needs no particular port: when its own is taken (another copy
    /// on this machine) it listens on any free loopback port instead.
    /// </summary>
    private void StartAs(bool host, string address, string? listenAddress, bool anyFreePort = false)
    {
        var payload = ConnectionPayload.For(NameUI?.Text ?? "", BuildDate).ToBytes();
        var net = Net;
        // A start in the same scene must not inherit the opening timer of an earlier one.
        StopAllCoroutines();
        if (host)
        {
            joiningCode = null;
            clientData = [];
            if (net.IsListening)
            {
                Debug.Log("listen");
                net.Shutdown();
            }
        }
        RegisterCallbacks();
        net.NetworkConfig.ConnectionData = payload;
        SetTransport(address, listenAddress);
        bool started;
        if (anyFreePort)
        {
            trying = true;
            try { started = net.StartHost(); }
            finally { trying = false; }
            if (!started)
            {
                Debug.Log($"Port {Port} is taken; the solo match takes any free loopback port");
                net.Transport?.SetConnectionData(address, 0, listenAddress);
                started = net.StartHost();
            }
        }
        else started = host ? net.StartHost() : net.StartClient();
        if (!started)
            throw new InvalidOperationException($"Could not start the {(host ? "host" : "client")} on {address}:{Port}");
    }

    /// <summary>Set while a start is tried that has another way to go when it fails: its failure is not the player's to see.</summary>
    private bool trying;
}
