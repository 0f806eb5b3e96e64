/*
 * Gives each flow state a fixed enter, update and exit sequence around empty hooks that subclasses
 * override. Entering runs the one-time set-up, attaches the hub events, calls the subclass and
 * then tells the listener; leaving undoes this in reverse order. The sealed callbacks keep
 * subclasses from breaking that pairing. The hub services are injected fields, so injection must
 * happen before the machine first enters the state.
 */
using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Platform.Animation;
using Zarvo.Platform.Injection;
using GameCoreDataModel = Zarvo.GameCore.Main.DataModel;

namespace Zarvo.GameCore;

/// <summary>
/// The state object on a state of the flow state machine. It never calls other states: it fires triggers on its
/// machine and hears the rest of the game through the hub, only while its state is active.
/// </summary>
public abstract class BaseGameState : AnimatorStateBehaviour
{
    [Inject]
    private readonly ILevelExit m_levelExit = null!;
    [Inject]
    private readonly IStateComplete m_stateComplete = null!;
    [Inject]
    private readonly ILevelResult m_levelResult = null!;
    [Inject]
    private readonly IGameState m_gameState = null!;
    [Inject]
    private readonly IGameStateListener m_gameStateListener = null!;
    [Inject]
    private readonly GameCoreConfig m_gameConfig = null!;
    [Inject]
    private readonly GameCoreDataModel m_gameCoreDataModel = null!;
    [Inject]
    private readonly User m_user = null!;

    // The level loader is a scene object of the module; the module component hands it over.
    [Inject]
    private readonly GameCoreModule m_module = null!;

    /// <summary>
    /// Never reset here, so a state entered many times runs OnInit once and keeps the animator from
    /// its first entry.
    /// </summary>
    private bool m_isInit;
    private bool m_isOnState;

    public bool IsOnState => m_isOnState;

    public ILevelResult LevelResult => m_levelResult;

    public IGameState GameState => m_gameState;

    public IGameStateListener GameStateListener => m_gameStateListener;

    public GameCoreConfig GameConfig => m_gameConfig;

    public GameCoreDataModel GameCoreDataModel => m_gameCoreDataModel;

    /// <summary>
    /// Read through the module on each access, so a loader assigned after injection is still found.
    /// </summary>
    public LevelLoader LevelLoader => m_module.LevelLoader ?? throw new InvalidOperationException("The game-core module has no level loader.");

    public User User => m_user;

    /// <summary>
    /// Null until the first entry; only the base OnInit sets it, so an override must call the base.
    /// </summary>
    protected Animator FlowMachine { get; private set; } = null!;

    public sealed override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
        if (!m_isInit)
        {
            m_isInit = true;
            OnInit(animator);
        }

        // Attached before OnEnter, so an event raised during OnEnter already reaches this state's
        // own handlers.
        m_stateComplete.OnStateCompleteEvent += OnStateComplete;
        m_levelResult.OnLevelCompleteEvent += OnLevelComplete;
        m_levelResult.OnLevelRestartEvent += OnLevelRestart;
        m_levelExit.OnReturnToMenuEvent += OnReturnToMenu;
        m_isOnState = true;
        OnEnter();
        // Told last, so the listener sees a state whose OnEnter work is finished.
        m_gameStateListener.OnStateEnter(this);
    }

    public sealed override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layerIndex) => OnUpdate();

    public sealed override void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
        // Told first, while IsOnState is still true and OnExit has not yet torn anything down.
        m_gameStateListener.OnStateExit(this);
        OnExit();
        m_isOnState = false;
        // Each entry adds one subscription, so each exit must remove it; otherwise a re-entered
        // state would handle an event twice.
        m_levelExit.OnReturnToMenuEvent -= OnReturnToMenu;
        m_levelResult.OnLevelRestartEvent -= OnLevelRestart;
        m_levelResult.OnLevelCompleteEvent -= OnLevelComplete;
        m_stateComplete.OnStateCompleteEvent -= OnStateComplete;
    }

    protected virtual void OnInit(Animator machine) => FlowMachine = machine;

    protected virtual void OnEnter()
    {
    }

    protected virtual void OnExit()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnStateComplete()
    {
    }

    protected virtual void OnLevelRestart()
    {
    }

    protected virtual void OnLevelComplete()
    {
    }

    protected virtual void OnReturnToMenu()
    {
    }
}
