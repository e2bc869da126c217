/*
 * Checks which analytics and ads objects the default services create, and that a table's model
 * shares the application's analytics. Analytics entries end up in the engine log under a fixed
 * prefix, so the second test listens there to see what was really reported.
 */
using Velkas.App;
using Velkas.App.Platform;
using Velkas.Engine.Diagnostics;
using Velkas.Rules;
using Velkas.Tests.App.Core;

namespace Velkas.Tests.App.Wiring;

/// <summary>The application's analytics and ads as the game builds them, and a table's match reaching its analytics.</summary>
[Collection(AppDataCollection.Name)]
public sealed class AnalyticsWiringTests : AppHarness
{
    [Fact]
    public void The_game_builds_analytics_over_the_log_and_the_tracking_endpoint_and_an_ads_facade_without_ads()
    {
        // A new AppServices holds the game's own factories, whereas the harness works with the
        // ones in VelkasApplication.services.
        var defaults = new AppServices();
        Assert.IsType<VelkasAnalytics>(defaults.createAnalytics());
        var adsFacade = Assert.IsType<AdsManager>(defaults.createAdsManager());
        Assert.False(adsFacade.isAvailable);
    }

    [Fact]
    public void A_table_of_the_application_reports_its_match_to_the_applications_analytics()
    {
        var logged = new List<string>();
        void record(string message, string stack, LogType type)
        {
            if (message.StartsWith(LogAnalyticsSink.PREFIX, StringComparison.Ordinal)) logged.Add(message);
        }
        // Subscribed before the facade is created, so the StartUp entry cannot be missed.
        Log.MessageReceived += record;
        try
        {
            var facade = VelkasAnalytics.desktop();
            // The factory must be replaced before App.analytics is read, and it returns one fixed
            // instance so that Assert.Same can recognise it.
            VelkasApplication.services.createAnalytics = () => facade;
            Assert.Same(facade, App.analytics);
            Assert.Contains(logged, l => l.StartsWith(LogAnalyticsSink.PREFIX + "StartUp Action=Counter Sender=LocalPlayer Value=7", StringComparison.Ordinal));

            var model = new VelkasGameModel();
            // Gives the model its analytics, and the screen logged through the model then has to
            // appear in the same log.
            ApplicationTable.context(model);
            Assert.Same(facade, model.analytics);
            model.analytics.LogScreen("NewLocalTurnsGame");
            Assert.Contains(LogAnalyticsSink.PREFIX + "Section name=NewLocalTurnsGame", logged);
        }
        finally
        {
            Log.MessageReceived -= record;
        }
    }
}
