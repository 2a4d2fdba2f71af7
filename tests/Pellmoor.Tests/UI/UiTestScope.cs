using System.Collections;
using System.Numerics;
using Pellmoor.Content;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Tests.Game;
using Pellmoor.UI;

namespace Pellmoor.Tests.UI;

/// <summary>
/// A fresh game scope with the menu manager built from its template and initialised, two test screens to swap,
/// and a recorder for posted messages.
/// </summary>
public sealed class UiTestScope : IDisposable
{
    public const string ScreenA = "TestScreenA";
    public const string ScreenB = "TestScreenB";

    public GameTestScope Game { get; }
    public HeadlessHost Host => Game.Host;
    public clMenuManager Manager { get; }
    public clPopupManager Popups => Manager.pPopupManager!;
    public Camera MenuCamera => Manager.pMenuCameraObject!;
    public MessageRecorder Messages { get; }

    public UiTestScope(float frameSeconds = 1f / 60f, bool initialize = true, int firstScreen = 8)
    {
        Game = new GameTestScope(frameSeconds);
        clRunReset.All();
        MenuTemplates.Register();
        Resources.Register(clMenuManager.cTEMPLATE_SUB_MENUS_PATH + ScreenA, go => go.AddComponent<TestScreen>());
        Resources.Register(clMenuManager.cTEMPLATE_SUB_MENUS_PATH + ScreenB, go => go.AddComponent<TestScreen>());
        var go = SceneObject.Instantiate(Resources.Load(MenuTemplates.cMENU_MANAGER_PATH)!);
        Manager = go.GetComponent<clMenuManager>()!;
        // Indexes 8 and 9 hold the test screens; 0..7 are the game's own (there only where a test registered them).
        Manager.pSubMenus = [.. MenuTemplates.cSUB_MENUS, ScreenA, ScreenB];
        Manager.initializationMenuIndex = firstScreen;
        Messages = new MessageRecorder();
        Host.Step();
        if (initialize)
        {
            Manager.Initialize();
            Host.Step();
        }
    }

    public void Step(int frames = 1) => Host.Run(frames);

    /// <summary>The screen pixel of a world point under the menu camera.</summary>
    public Vector2 Screen(Vector3 world)
    {
        var s = MenuCamera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void Dispose()
    {
        Resources.Unregister(clMenuManager.cTEMPLATE_SUB_MENUS_PATH + ScreenA);
        Resources.Unregister(clMenuManager.cTEMPLATE_SUB_MENUS_PATH + ScreenB);
        Game.Dispose();
        clRunReset.All();
    }
}

/// <summary>A sub-menu that counts what the manager asks of it.</summary>
public sealed class TestScreen : clSubMenu
{
    public readonly List<string> Calls = new();
    public override void SpringInComponents() => Calls.Add("in");
    public override void SpringOutComponents() => Calls.Add("out");
    public override void RegisterObservers() => Calls.Add("register");
    public override void UnRegisterObservers() => Calls.Add("unregister");
}

/// <summary>Observes message names on the bus and keeps what arrived, with the "result" of each.</summary>
public sealed class MessageRecorder
{
    private readonly Receiver _receiver;

    public MessageRecorder() => _receiver = new GameObject("Recorder").AddComponent<Receiver>();

    public List<(string name, int? result, string? data)> Received => _receiver.Received;

    public void Observe(string name) => clNotificationCenter.AddObserver(_receiver, name);

    public sealed class Receiver : Behaviour
    {
        public readonly List<(string name, int? result, string? data)> Received = new();

        // The bus invokes a handler named like the message; these are the names the tests watch.
        public void RESULT(clNotification n) => Keep(n);
        public void NTF_TEST_DOWN(clNotification n) => Keep(n);
        public void NTF_TEST_UP(clNotification n) => Keep(n);
        public void NTF_TEST_UP_2(clNotification n) => Keep(n);

        private void Keep(clNotification n)
        {
            var data = n.pData;
            Received.Add((n.pName, data?[clPopupManager.HASH_RESULT] as int?, data is null ? null : $"{data["dataStr"]}|{data["dataStr2"]}"));
        }
    }
}
