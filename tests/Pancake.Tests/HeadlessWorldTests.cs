using System.Reflection;
using System.Runtime.CompilerServices;
using Xunit.Sdk;
using Zorvic.Engine;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Services;
using Zorvic.Pancake.Tests.Scenes;
using Zorvic.Pancake.Tests.Services;

namespace Zorvic.Pancake.Tests;

/// <summary>What every fixture promises: the singletons' static slots start each test empty, however
/// the last test left them, and an error the engine logged fails the test.</summary>
[Collection(GameCollection.Name)]
public sealed class HeadlessWorldTests
{
    // Two runs of the same test: whichever runs second sees what the first left behind.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_game_left_running_by_one_test_is_gone_from_the_slots_in_the_next(int run)
    {
        _ = run;
        using (new ServiceWorld())
        {
            Assert.Null(GameplayManager.Instance);
            Assert.Null(ProjectileHelper.Instance);
            Assert.Null(ComboScript.Instance);
            Assert.Null(AudioComponent.Instance);
            Assert.Null(PlayerData.Instance);
            Assert.Null(GameManager.instance);
            Assert.Empty(FilledSlots());
        }

        // A game whose test never ends it: its objects stay alive, and so would its slots.
        var leftRunning = new ServiceWorld();
        PancakeScenes.RegisterAll(leftRunning.Engine);
        leftRunning.Engine.Scenes.LoadNow(PancakeScenes.Classic);
        leftRunning.Step();
        Assert.NotNull(GameplayManager.Instance);
        Assert.NotNull(PlayerData.Instance);
    }

    [Fact]
    public void Every_static_component_slot_of_the_game_is_emptied_by_one_reset()
    {
        var slots = ComponentSlots();
        Assert.Contains(slots, s => s.Field.DeclaringType == typeof(GameplayManager));
        foreach (var slot in slots) slot.Fill();

        InstanceSlots.ClearAll();

        Assert.Empty(FilledSlots());
    }

    /// <summary>The type itself, or for a slot typed by a base class, one concrete component that fits it.</summary>
    private static Type ConcreteOf(Type slotType)
    {
        if (!slotType.IsAbstract) return slotType;
        foreach (var type in slotType.Assembly.GetTypes())
        {
            if (!type.IsAbstract && !type.ContainsGenericParameters && slotType.IsAssignableFrom(type)) return type;
        }
        throw new InvalidOperationException($"no concrete {slotType.Name} to fill its slot with");
    }

    private static List<string> FilledSlots()
    {
        var filled = new List<string>();
        foreach (var slot in ComponentSlots())
        {
            if (slot.Held() is not null) filled.Add($"{slot.Field.DeclaringType!.Name}.{slot.Field.Name}");
        }
        return filled;
    }

    private static bool IsEngineSlotType(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(InstanceSlot<>);

    /// <summary>One static slot: a writable static component field, or an engine slot in a static field.</summary>
    private sealed record Slot(FieldInfo Field)
    {
        private static readonly FieldInfo Holder = typeof(InstanceSlot<>).GetField("holder", BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException("the engine slot keeps its holder elsewhere");

        private bool IsEngineSlot => IsEngineSlotType(Field.FieldType);

        private Type ComponentType => IsEngineSlot ? Field.FieldType.GetGenericArguments()[0] : Field.FieldType;

        private FieldInfo HolderOf() => (FieldInfo)Field.FieldType.GetMemberWithSameMetadataDefinitionAs(Holder);

        /// <summary>Puts a component in the slot, as a claim would; the component is never attached.</summary>
        public void Fill()
        {
            var component = RuntimeHelpers.GetUninitializedObject(ConcreteOf(ComponentType));
            if (IsEngineSlot) HolderOf().SetValue(Field.GetValue(null), component);
            else Field.SetValue(null, component);
        }

        public object? Held() => IsEngineSlot ? HolderOf().GetValue(Field.GetValue(null)) : Field.GetValue(null);
    }

    /// <summary>Every static slot of the game's code that holds a component: a singleton's slot.</summary>
    private static List<Slot> ComponentSlots()
    {
        var slots = new List<Slot>();
        foreach (var type in typeof(GameplayManager).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral) continue;
                if (IsEngineSlotType(field.FieldType) || (!field.IsInitOnly && typeof(Component).IsAssignableFrom(field.FieldType))) slots.Add(new Slot(field));
            }
        }
        return slots;
    }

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
