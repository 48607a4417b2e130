using Xunit.Sdk;
using Zorvic.Engine;
using Zorvic.Pancake.Tests.Scenes;
using Zorvic.Pancake.Tests.Services;

namespace Zorvic.Pancake.Tests;

[Collection(GameCollection.Name)]
public sealed class HeadlessWorldTests
{
    private sealed class Failing : Component, IUpdate
    {
        public void OnUpdate() => throw new InvalidOperationException("broken on purpose");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failure_the_engine_swallowed_fails_the_test_unless_it_was_expected(bool expected)
    {
        var w = new ServiceWorld();
        w.Engine.Create<Failing>("Failing");
        w.Step();
        Assert.Contains(w.Errors, e => e.Contains("broken on purpose"));
        if (expected)
        {
            w.ExpectErrors();
            w.Dispose();
        }
        else
        {
            var failure = Assert.ThrowsAny<XunitException>(w.Dispose);
            Assert.Contains("broken on purpose", failure.Message);
        }
    }
}
