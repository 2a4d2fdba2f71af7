using System.Collections;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// Shows at most one full-screen sub-menu at a time over the game and swaps them with a short hand-over: the
/// old one springs out and is destroyed half a second later while the new one is created and springs in.
/// Requests only set fields; the work happens one step per frame, so a screen's button handler that asks for
/// another screen never changes the bus's observers during a delivery. Owns the popup manager, the menu camera
/// and the template of the dimming shadow.
/// </summary>
public sealed class clMenuManager : Behaviour
{
    public enum STATE { NOT_INITIALIZED = 0, INITIALIZE = 1, IDLE = 2, TRANSITION_OUT = 3, TRANSITION_IN = 4, OFFLINE = 5, WAITING = 6 }

    public struct stIdleStateTasks
    {
        public float elapsedTime;
        public bool newsfeedDone;
    }

    public const string cTEMPLATE_SUB_MENUS_PATH = "Menus/SubMenus/";
    public const float TIME_TO_DELETE_OLD_SUB_MENU_DELAY = 0.5f;
    public const int SUB_IDX_NONE = -1;
    public const int SUB_IDX_MAIN_MENU = 0;
    public const int SUB_IDX_OPTIONS = 1;
    public const int SUB_IDX_GAME_OVER = 2;
    public const int SUB_IDX_TUTORIAL = 3;
    public const int SUB_IDX_PAUSE = 4;
    public const int SUB_IDX_SHOP = 5;
    public const int SUB_IDX_MISSIONS = 6;

    public static clMenuManager? instance;

    public STATE pCurrentState;
    public int initializationMenuIndex;
    public string[] pSubMenus = [];
    public int activeSubMenuIndex = SUB_IDX_NONE;
    public int previousSubMenuIndex = SUB_IDX_NONE;
    public clSubMenu? pSubMenu;
    public Template? SubMenuShadowTemplate;
    public clPopupManager? pPopupManager;
    public Camera? pMenuCameraObject;
    public int requestedMenuIndexBuffer = SUB_IDX_NONE;
    public bool requestedClearMenus;
    public bool requestedDisableMenuCamera;
    public float cameraDisableRequestElapsedTime;
    public stIdleStateTasks idleTasks;

    /// <summary>Where the news feed's store page is, once a news feed exists (its popup's "get it" result opens it).</summary>
    public Func<string?>? pNewsStoreUrl;

    // The pending index whose creation failure was already logged: retries stay silent until the request changes.
    private int _failureLoggedFor = SUB_IDX_NONE;

    public static void ResetStatic() => instance = null;

    public static clMenuManager? GetInstance() => instance.IsAlive() ? instance : null;

    protected override void Awake()
    {
        clNotificationCenter.AddObserver(this, "NTF_GO_PREVIOUS");
        clNotificationCenter.AddObserver(this, "NTF_GO_MAIN_MENU");
        clNotificationCenter.AddObserver(this, "NTF_CLEAR_ALL_MENUS");
        clNotificationCenter.AddObserver(this, "NTF_NEWSFEED_RESULT");
        instance = this;
    }

    protected override void Start() => pCurrentState = STATE.NOT_INITIALIZED;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Initialize()
    {
        if (pPopupManager is null) Log.Error("ERROR: PopupManager not assigned!", this);
        for (int i = 0; i < pSubMenus.Length; i++)
            if (string.IsNullOrEmpty(pSubMenus[i]))
                Log.Error("ERROR: Sub menu not assigned. Check the submenus array on the MenuManager prefab.", this);
        pCurrentState = STATE.INITIALIZE;
    }

    public void RequestMenuIndex(int menuIdx)
    {
        if (pCurrentState == STATE.OFFLINE) pCurrentState = STATE.IDLE;
        requestedClearMenus = false;
        requestedDisableMenuCamera = false;
        requestedMenuIndexBuffer = menuIdx;
    }

    public void RequestClearMenu() => requestedClearMenus = true;

    public bool IsMenuIdle() => pCurrentState is STATE.IDLE or STATE.OFFLINE;

    public void CheckIdleTasks() => idleTasks.elapsedTime += Time.deltaTime;

    public void RequestEnableMenuCamera() { }
    public void RequestDisableMenuCamera() { }

    // ---- messages ---------------------------------------------------------------------------------

    public void NTF_GO_MAIN_MENU() => RequestMenuIndex(SUB_IDX_MAIN_MENU);

    public void NTF_GO_PREVIOUS() => RequestMenuIndex(previousSubMenuIndex);

    public void NTF_NEWSFEED_RESULT(clNotification n)
    {
        if (n.pData is not Hashtable data || data[clPopupManager.HASH_RESULT] is not int result || result != 0) return;
        // The feed opens its own store page, through the opener's rules; the hook serves a build without one.
        if (clGameRefs.pNewsManager is { IsDestroyed: false } news)
        {
            news.mOpenStorePage();
            return;
        }
        string? url = pNewsStoreUrl?.Invoke();
        if (!string.IsNullOrEmpty(url)) Application.OpenURL(url);
    }

    public void IOS_MSG_SHARE_COMPLETED(string msg) => clNotificationCenter.PostNotification(this, "NTF_HIGH_SCORE_SHARE_COMPLETE");

    public void IOS_MSG_SHARE_FAILED(string msg) => clNotificationCenter.PostNotification(this, "NTF_HIGH_SCORE_SHARE_FAILED");

    // ---- the per-frame step ------------------------------------------------------------------------

    protected override void Update()
    {
        switch (pCurrentState)
        {
            case STATE.INITIALIZE: StepInitialize(); break;
            case STATE.IDLE: StepIdle(); break;
            case STATE.TRANSITION_OUT: StepTransitionOut(); break;
            case STATE.TRANSITION_IN:
                activeSubMenuIndex = requestedMenuIndexBuffer;
                requestedMenuIndexBuffer = SUB_IDX_NONE;
                pCurrentState = STATE.IDLE;
                break;
        }
    }

    private void StepInitialize()
    {
        pPopupManager?.Initialize();
        activeSubMenuIndex = SUB_IDX_NONE;
        previousSubMenuIndex = SUB_IDX_NONE;
        requestedClearMenus = false;
        requestedDisableMenuCamera = false;
        idleTasks.newsfeedDone = false;
        cameraDisableRequestElapsedTime = 0f;
        idleTasks.elapsedTime = 0f;
        RequestMenuIndex(initializationMenuIndex);
        pCurrentState = STATE.IDLE;
    }

    private void StepIdle()
    {
        if (requestedClearMenus)
        {
            if (activeSubMenuIndex == SUB_IDX_NONE)
            {
                requestedClearMenus = false;
                return;
            }
            StartTransitionOut("Request to clear menu has failed beacuse there is no submenu object instantiated!");
            return;
        }
        int pending = requestedMenuIndexBuffer;
        if (pending == SUB_IDX_NONE)
        {
            idleTasks.elapsedTime += Time.deltaTime;
            return;
        }
        if (pending == activeSubMenuIndex)
        {
            requestedMenuIndexBuffer = SUB_IDX_NONE;
            return;
        }
        if (activeSubMenuIndex == SUB_IDX_NONE)
        {
            var instance = CreateSubMenu(pending);
            if (instance is null)
            {
                // Stays pending and is tried again next frame; said once, not every frame.
                if (_failureLoggedFor != pending) Log.Error("Unable to instantiate requested sub menu with index: " + pending, this);
                _failureLoggedFor = pending;
                return;
            }
            _failureLoggedFor = SUB_IDX_NONE;
            pSubMenu = instance.GetComponent<clSubMenu>();
            instance.transform.SetParent(transform, false);
            if (pSubMenu is not null)
            {
                pSubMenu.SpringInComponents();
                pSubMenu.RegisterObservers();
            }
            else Log.Error("Unable to retrieve subMenu component from subMenu prefab: " + instance.name, this);
            pCurrentState = STATE.TRANSITION_IN;
            return;
        }
        StartTransitionOut("ERROR: failed to transition out the current subMenu because it's null!");
    }

    private void StartTransitionOut(string failure)
    {
        if (pSubMenu.IsAlive())
        {
            pSubMenu.SpringOutComponents();
            pSubMenu.UnRegisterObservers();
        }
        else Log.Error(failure, this);
        pCurrentState = STATE.TRANSITION_OUT;
    }

    private void StepTransitionOut()
    {
        var old = pSubMenu.IsAlive() ? pSubMenu.gameObject : null;
        if (requestedClearMenus)
        {
            requestedClearMenus = false;
            previousSubMenuIndex = activeSubMenuIndex;
            activeSubMenuIndex = SUB_IDX_NONE;
            if (old is not null) Destroy(old, TIME_TO_DELETE_OLD_SUB_MENU_DELAY);
            pSubMenu = null;
            pCurrentState = STATE.OFFLINE;
            return;
        }
        previousSubMenuIndex = activeSubMenuIndex;
        if (old is not null) Destroy(old, TIME_TO_DELETE_OLD_SUB_MENU_DELAY);
        pSubMenu = null;
        int pending = requestedMenuIndexBuffer;
        var instance = CreateSubMenu(pending);
        if (instance is null)
        {
            Log.Error("Unable to transition in requested sub menu with index: " + pending, this);
            // The old screen is already on its way out: carry on with no screen rather than stay in mid-swap.
            activeSubMenuIndex = SUB_IDX_NONE;
            requestedMenuIndexBuffer = SUB_IDX_NONE;
            pCurrentState = STATE.IDLE;
            return;
        }
        pSubMenu = instance.GetComponent<clSubMenu>();
        if (pSubMenu is null) Log.Error("ERROR: unable to retrieve submenu component class: " + instance.name, this);
        else
        {
            pSubMenu.SpringInComponents();
            pSubMenu.RegisterObservers();
        }
        instance.transform.SetParent(transform, false);
        pCurrentState = STATE.TRANSITION_IN;
    }

    /// <summary>Creates the template of a sub-menu index, or null (bad index, empty name or no such template).</summary>
    private GameObject? CreateSubMenu(int index)
    {
        if ((uint)index >= (uint)pSubMenus.Length) return null;
        string name = pSubMenus[index];
        if (string.IsNullOrEmpty(name)) return null;
        var template = Resources.Load(cTEMPLATE_SUB_MENUS_PATH + name);
        return template is null ? null : SceneObject.Instantiate(template);
    }
}
