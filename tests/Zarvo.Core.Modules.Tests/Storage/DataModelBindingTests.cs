/*
 * Checks how data models and the waiters controller are wired by the container. The constructor
 * binds the log, storage and command factories from the rig, which the models need for loading and
 * saving. The tests then add their own bindings, call FinishInstall and resolve the results. The
 * order matters: a model exists as soon as BindData returns, but its dependencies arrive only with
 * FinishInstall.
 */
using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Core.Commands;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Core.Waiting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Storage;

namespace Zarvo.Core.Modules.Tests.Storage;

public sealed class DataModelBindingTests : IDisposable
{
    private readonly StorageRig m_rig = new();
    private readonly DiContainer m_container;

    public DataModelBindingTests()
    {
        m_container = new DiContainer(m_rig.Log);
        m_container.BindInstance<ILog>(m_rig.Log);
        m_container.BindInstance(m_rig.Storage);
        m_container.BindInstance(m_rig.SaveFactory);
        m_container.BindInstance(m_rig.LoadFactory);
    }

    public void Dispose() => m_container.Dispose();

    [Fact]
    public void Bound_models_are_single_instances_listed_in_registration_order_and_injected_at_the_end_of_install()
    {
        var user = DataModel.BindData<User>(m_container);
        var sample = (SampleModel)DataModel.BindData(m_container, typeof(SampleModel));
        // Before the install ends the model has no save factory yet, so saving throws.
        Assert.Throws<InvalidOperationException>(() => user.Save());

        m_container.FinishInstall();

        Assert.Same(user, m_container.Resolve<User>());
        Assert.Same(sample, m_container.Resolve<SampleModel>());
        // Compared as a sequence, so registering the models in another order would fail.
        Assert.Equal(new DataModel[] { user, sample }, m_container.ResolveAll<DataModel>());
        Assert.True(user.Load().IsCompleted);
        // Nothing was stored in the rig, so the load completes and leaves the user marked as newly
        // created.
        Assert.True(user.JustCreate);
    }

    /// <summary>
    /// DataModel is the base type itself, and UserModel is the record that a User holds, not a
    /// model.
    /// </summary>
    [Theory]
    [InlineData(typeof(DataModel))]
    [InlineData(typeof(UserModel))]
    public void Binding_something_that_is_not_a_concrete_model_is_refused(Type type)
    {
        Assert.Throws<ArgumentException>(() => DataModel.BindData(m_container, type));
    }

    private sealed class StubWaiter : IWaiter
    {
        /// <summary>
        /// The command reports success as soon as it runs, so no time has to pass.
        /// </summary>
        public AbstractCommand? GetWaiter() => new ActionCommand(done => done(true));
    }

    /// <summary>
    /// Null means that no flag is bound at all, and the controller must then behave as if it were
    /// true.
    /// </summary>
    public static TheoryData<bool?, bool> AutoStartCases => new()
    {
        { null, true },
        { false, false },
        { true, true },
    };

    [Theory]
    [MemberData(nameof(AutoStartCases))]
    public void Waiters_controller_takes_every_waiter_and_the_optional_auto_start_flag(bool? supplied, bool builtAtInit)
    {
        var log = m_rig.Log;
        m_container.BindInstance(new MacroCommandsFactory(new CustomMacroCommandsFactory(new SequenceCommand.Factory(log), new ParallelCommand.Factory(log))));
        m_container.Bind<IWaiter>().To<StubWaiter>().AsTransient();
        // Bound twice on purpose: the controller has to receive both waiters, not just the last
        // one.
        m_container.Bind<IWaiter>().To<StubWaiter>().AsTransient();
        // The pattern tests for a value, not for true, so a supplied false is bound as well.
        if (supplied is { } flag)
        {
            m_container.BindInstance(flag).WithId(WaitersController.AUTO_START_WAITERS_ID);
        }

        m_container.BindInterfacesAndSelfTo<WaitersController>().AsSingle().NonLazy();
        m_container.FinishInstall();
        var controller = m_container.Resolve<WaitersController>();

        Assert.Equal(2, controller.Waiters.Count);
        Assert.Equal(supplied ?? true, controller.AutoStart);
        controller.GetWaitersLoader();
        // The message shows that the loader was already built when GetWaitersLoader asked for it,
        // which is the case only when auto start built it earlier.
        Assert.Equal(builtAtInit, m_rig.Capture.Contains(LogLevel.Info, "Return existing waiter"));
    }
}
