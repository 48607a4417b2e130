/*
 * Checks the chef: where and when he walks, how his throw animations release a pancake, and how a
 * text element follows an object on screen. The walk tests finish the intro first, since the chef
 * is inactive until then, and set IsPlaying by hand instead of running the start countdown. They
 * then steer him through randomZ, the spot he walks to, and hasThrown, which holds him in place
 * while true. The release tests play the throw and watch the launcher's ThrownPancake list.
 */
using System.Numerics;
using Zorvic.Engine.Animation;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Game;

[Collection(GameCollection.Name)]
public sealed class ChefTests
{
    [Fact]
    public void ChefThrow_stops_him_draws_a_spot_in_range_and_he_walks_only_after_the_move_event()
    {
        using var w = new GameWorld();
        w.FinishIntro();
        w.Gm.IsPlaying = true;
        var chef = w.Chef;
        var body = chef.Chef.GetComponent<Animator>()!;
        // The spot is drawn at random, so 200 draws probe the range; the world's fixed seed of 7
        // is there to keep them repeatable.
        for (var i = 0; i < 200; i++)
        {
            chef.ChefThrow();
            Assert.InRange(chef.randomZ, -7f, 4.3f);
            Assert.Equal(chef.randomZ, chef.posZ);
        }
        Assert.False(body.GetBool("IsMoving"));
        Assert.Equal("ChefThrowBody", body.CurrentStateName);
        Assert.True(chef.Chef.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.Equal("ChefThrowHand", chef.Chef.Transform.GetChild(0).SceneObject.GetComponent<Animator>()!.CurrentStateName);
        var z = chef.Chef.Transform.Position.Z;
        // He gets a spot 3 units away but stays held, so standing still for ten frames can only
        // come from the flag.
        chef.hasThrown = true;
        chef.randomZ = z + 3f;
        // Leaving the throw state keeps its own move event from releasing him before CanMove is
        // called below.
        body.Play("ChefIdle");
        w.Step(10);
        Assert.Equal(z, chef.Chef.Transform.Position.Z);
        chef.CanMove();
        w.Step();
        Assert.True(body.GetBool("IsMoving"));
    }

    [Fact]
    public void At_speed_2_he_walks_his_speed_per_real_second_and_stops_exactly_on_the_spot()
    {
        using var w = new GameWorld();
        w.FinishIntro();
        w.Gm.IsPlaying = true;
        var chef = w.Chef;
        // No change callback runs here, so the chef has to read the slider's value himself during
        // the step.
        chef.speedSlide.SetValueWithoutNotify(4f);
        var start = chef.Chef.Transform.Position.Z;
        // At 4 units per second the 6 units take 1.5 s: he is 4 units along after one second and
        // has arrived after two. Had he walked in game time at speed 2, he would already be there
        // after one.
        chef.randomZ = start + 6f;
        chef.hasThrown = false;
        w.Step();
        w.StepSeconds(1f);
        Assert.Equal(4f, chef.Chef.Transform.Position.Z - start, 1);
        w.StepSeconds(1f);
        // Compared without a tolerance, so the last step must land on the spot and not pass it.
        Assert.Equal(chef.randomZ, chef.Chef.Transform.Position.Z);
        Assert.False(chef.Chef.GetComponent<Animator>()!.GetBool("IsMoving"));
    }

    [Fact]
    public void Not_playing_he_stands_but_the_slider_still_sets_speed_and_its_text()
    {
        using var w = new GameWorld();
        w.FinishIntro();
        var chef = w.Chef;
        // Free to move and with a spot to reach, he is held only by IsPlaying being false.
        chef.hasThrown = false;
        chef.randomZ = 3f;
        chef.speedSlide.SetValueWithoutNotify(3.5f);
        var before = chef.Chef.Transform.Position;
        w.Step(30);
        Assert.Equal(before, chef.Chef.Transform.Position);
        Assert.Equal(3.5f, chef.speed);
        Assert.Equal("Speed:3.5", chef.sliderText.Text);
    }

    [Fact]
    public void The_release_event_of_the_throw_animation_launches_one_pancake()
    {
        using var w = new GameWorld();
        w.FinishIntro();
        w.Gm.IsPlaying = true;
        w.Chef.ChefThrow();
        // Brackets the release between 0.1 s and 0.4 s after the throw starts.
        w.StepSeconds(0.1f);
        Assert.Empty(w.Launcher.ThrownPancake);
        w.StepSeconds(0.3f);
        Assert.Single(w.Launcher.ThrownPancake);
        // The move event comes later in the body's animation.
        Assert.False(w.Chef.hasThrown);
        // Runs on to 1.4 s to show that the event fires once per throw.
        w.StepSeconds(1f);
        Assert.Single(w.Launcher.ThrownPancake);
    }

    [Fact]
    public void With_an_arm_the_pancake_leaves_his_palm_and_the_pan_is_raised_only_while_he_throws()
    {
        using var w = new GameWorld();
        w.FinishIntro();
        w.Gm.IsPlaying = true;
        // The painted arm turns at the shoulder.
        var figure = w.Chef.Chef.Transform;
        var hand = figure.GetChild(0);
        var pan = figure.GetChild(1);
        var panAtRest = pan.LocalPosition;

        // Both clips are started directly and together, so the arm and the body are in step
        // without ChefThrow.
        figure.SceneObject.GetComponent<Animator>()!.Play("ChefThrowBody");
        hand.SceneObject.GetComponent<Animator>()!.Play("ChefThrowHand");
        var before = w.Launcher.ThrownPancake.Count;
        // Stops on the very frame of the release, at most 60 frames on. Any later the arm has
        // turned further and the pancake has flown off, and the distance check below would compare
        // the wrong poses.
        for (var i = 0; i < 60 && w.Launcher.ThrownPancake.Count == before; i++) w.Step();
        Assert.Equal(before + 1, w.Launcher.ThrownPancake.Count);
        Assert.True(pan.LocalPosition.Y > panAtRest.Y + 1f, "the pan hand is not raised in the throw");
        // The palm lies 1.26 along the arm from the shoulder; the arm stands at the release angle.
        var palm = hand.TransformPoint(new Vector3(1.26f, 0f, 0f));
        var origin = w.Launcher.ThrownPancake[^1].Transform.Position;
        Assert.True(Vector3.Distance(palm, origin) < 0.3f, $"released at {origin}, palm at {palm}");

        w.StepSeconds(1.5f);
        Assert.Equal(panAtRest, pan.LocalPosition);
    }

    [Fact]
    public void TextOffset_puts_its_element_over_the_followed_object()
    {
        using var w = new GameWorld();
        w.Step();
        var text = w.Ui.scoreMultiplierText.SceneObject;
        text.SetActive(true);
        var follow = text.GetComponent<Zorvic.Pancake.Game.TextOffset>()!;
        follow.Offset = Vector3.Zero;
        var target = w.Engine.CreateObject("Target");
        // On the camera's axis: the screen centre, the canvas origin.
        var cam = w.Engine.MainCamera!;
        // Any point straight ahead of the camera projects to the centre, so the distance of 10
        // does not affect the result.
        target.Transform.Position = cam.Transform.Position + cam.Transform.Forward * 10f;
        follow.Player = target;
        w.Step();
        var p = w.Ui.scoreMultiplierText.Rect.GetCanvasPosition();
        Assert.True(Vector2.Distance(Vector2.Zero, p) < 0.01f, $"at {p}");
        // The offset is in canvas units: from the centre (0, 0) the element must move to (0, 40).
        follow.Offset = new Vector3(0, 40, 0);
        w.Step();
        Assert.True(Vector2.Distance(new Vector2(0, 40), w.Ui.scoreMultiplierText.Rect.GetCanvasPosition()) < 0.01f);
        // A destroyed target leaves the element where it is.
        w.Engine.Destroy(target);
        w.Step(2);
        Assert.True(Vector2.Distance(new Vector2(0, 40), w.Ui.scoreMultiplierText.Rect.GetCanvasPosition()) < 0.01f);
    }
}
