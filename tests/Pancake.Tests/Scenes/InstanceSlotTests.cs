using System.Reflection;
using System.Runtime.CompilerServices;
using Zorvic.Engine;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Services;
using Zorvic.Pancake.Tests.Services;

namespace Zorvic.Pancake.Tests.Scenes;

/// <summary>The singletons' static slots start every test empty, however the last test left them.</summary>
[Collection(GameCollection.Name)]
public sealed class InstanceSlotTests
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

        // A game built outside any fixture and never ended: its objects stay alive, and so would its slots.
        var stray = TestEngine.Create(5, TimeProvider.System, new MemorySettingsStore(), new CapturingLog());
        PancakeScenes.RegisterAll(stray);
        stray.Scenes.LoadNow(PancakeScenes.Classic);
        stray.Step(1f / 60f);
        Assert.NotNull(GameplayManager.Instance);
        Assert.NotNull(PlayerData.Instance);
    }

    [Fact]
    public void Every_static_component_slot_of_the_game_is_emptied_by_one_reset()
    {
        var slots = ComponentSlots();
        Assert.Contains(slots, f => f.DeclaringType == typeof(GameplayManager));
        foreach (var slot in slots) slot.SetValue(null, RuntimeHelpers.GetUninitializedObject(ConcreteOf(slot.FieldType)));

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
            if (slot.GetValue(null) is not null) filled.Add($"{slot.DeclaringType!.Name}.{slot.Name}");
        }
        return filled;
    }

    /// <summary>Every writable static field of the game's code that holds a component: a singleton's slot.</summary>
    private static List<FieldInfo> ComponentSlots()
    {
        var slots = new List<FieldInfo>();
        foreach (var type in typeof(GameplayManager).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly || field.IsLiteral) continue;
                if (typeof(Component).IsAssignableFrom(field.FieldType)) slots.Add(field);
            }
        }
        return slots;
    }
}
