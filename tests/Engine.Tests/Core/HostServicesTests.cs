/*
 * Checks the typed service container that hangs off a test host: finding, installing, replacing
 * and removing a service by type, and what becomes of the services when the host ends. The
 * shutdown tests dispose the host by hand instead of with using, because they assert on what that
 * disposal did. A shared Journal, handed to a module and to disposable services, collects the
 * order of events.
 */
namespace BlobMerge.Engine.Tests.Core;

public sealed class HostServicesTests
{
    sealed class Journal : List<string>;

    /// <summary>
    /// Writes its entry before it throws, so a disposal that fails still shows up in the journal
    /// order.
    /// </summary>
    class Recorded(string name, Journal journal, bool throws = false) : IDisposable
    {
        public void Dispose()
        {
            journal.Add("dispose " + name);
            if (throws) throw new InvalidOperationException($"{name} failed to close");
        }
    }

    /// <summary>
    /// A type of its own, because the container refuses a second service of a type it already holds
    /// and the shutdown test needs two recorded ones.
    /// </summary>
    sealed class Later(Journal journal) : Recorded("later", journal, throws: true);

    interface IGreeter;
    sealed class Greeter : IGreeter, IDisposable
    {
        public int Disposed;
        public void Dispose() => Disposed++;
    }

    sealed class ShutdownModule(Journal journal) : IEngineModule
    {
        public void OnShutdown() => journal.Add("module shutdown");
    }

    [Fact]
    public void A_service_is_found_by_its_type_and_a_second_of_that_type_or_a_missing_one_is_named()
    {
        using var t = new TestHost();
        var services = t.Host.Services;
        var journal = services.Install(new Journal());

        Assert.Same(journal, services.Get<Journal>());
        Assert.Null(services.Find<Greeter>());
        Assert.Contains("Greeter", Assert.Throws<InvalidOperationException>(services.Get<Greeter>).Message);
        Assert.Contains("already installed", Assert.Throws<InvalidOperationException>(() => services.Install(new Journal())).Message);

        // Counts factory runs: the second GetOrInstall must return the first object without
        // calling its factory, so the count stays at 1.
        var made = 0;
        var first = services.GetOrInstall(() => { made++; return new Greeter(); });
        Assert.Same(first, services.GetOrInstall(() => { made++; return new Greeter(); }));
        Assert.Equal(1, made);

        var standIn = services.Replace(new Greeter());
        Assert.Same(standIn, services.Get<Greeter>());
        Assert.True(services.Remove<Greeter>());
        Assert.False(services.Remove<Greeter>());
        Assert.Null(services.Find<Greeter>());
    }

    [Fact]
    public void At_shut_down_modules_go_first_then_services_last_installed_first_and_a_failure_is_logged_not_thrown()
    {
        var t = new TestHost();
        var journal = new Journal();
        t.Host.AddModule(new ShutdownModule(journal));
        t.Host.Services.Install(new Recorded("first", journal));
        // Goes in through GetOrInstall to show that a service made on demand is disposed in the
        // same reverse order as an installed one.
        t.Host.Services.GetOrInstall(() => new Later(journal));
        t.Host.Services.Install(journal); // not disposable: skipped

        t.Dispose();

        Assert.Equal(["module shutdown", "dispose later", "dispose first"], journal);
        // Logged, so the log closes after the services.
        Assert.Contains(t.Exceptions, m => m.Text.Contains("later failed to close") && m.Text.Contains("disposing Later"));
        Assert.Throws<ObjectDisposedException>(() => t.Host.Services.Install(new Greeter()));
    }

    [Fact]
    public void One_object_serving_under_two_types_is_disposed_once()
    {
        var t = new TestHost();
        var greeter = t.Host.Services.Install(new Greeter());
        // The type argument files the same object under a second key, so a shutdown that walked
        // the keys without comparing objects would dispose it twice.
        t.Host.Services.Install<IGreeter>(greeter);

        t.Dispose();

        Assert.Equal(1, greeter.Disposed);
    }

    [Fact]
    public void Each_host_has_its_own_services()
    {
        using var a = new TestHost(seed: 1);
        using var b = new TestHost(seed: 2);
        var ofA = a.Host.Services.GetOrInstall(() => new Greeter());

        Assert.Null(b.Host.Services.Find<Greeter>());
        Assert.NotSame(ofA, b.Host.Services.GetOrInstall(() => new Greeter()));
    }
}
