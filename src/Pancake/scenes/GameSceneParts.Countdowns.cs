using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Animation;
using Zorvic.Pancake.Game;

namespace Zorvic.Pancake.Scenes;

// The start and resume countdown images and the tutorial hint's pulse.
public static partial class GameSceneParts
{
    /// <summary>
    /// Makes <paramref name="image"/> one of the start-countdown images: a pop-in animation whose first
    /// frame raises <c>PlaySound</c> and <c>StartGame</c> on its <see cref="ChefAnimHelper"/> (the voice
    /// and start of play follow from the image's sprite name). The image should start hidden.
    /// </summary>
    public static ChefAnimHelper MakeStartCountdownImage(SceneObject image)
    {
        var helper = image.GetComponent<ChefAnimHelper>() ?? image.AddComponent<ChefAnimHelper>();
        image.AddComponent<Animator>(a => a.Controller = StartCountdownController);
        return helper;
    }

    /// <summary>
    /// Makes <paramref name="image"/> one step of the resume countdown: an animation in real time (it
    /// runs while paused) whose end raises <c>ResumeGame</c>, showing <paramref name="next"/>. The image
    /// named "1" ends the pause. The images should start hidden; the resume button shows the first.
    /// The last image's <paramref name="next"/> must be an object with no countdown of its own (an empty
    /// one): pointing it back at the first image would restart the chain for ever.
    /// </summary>
    public static ChefAnimHelper MakeResumeCountdownImage(SceneObject image, Transform next)
    {
        var helper = image.GetComponent<ChefAnimHelper>() ?? image.AddComponent<ChefAnimHelper>();
        helper.NextCountdown = next;
        image.AddComponent<Animator>(a =>
        {
            a.Controller = ResumeCountdownController;
            a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        });
        return helper;
    }

    /// <summary>Gives the tutorial hint its animator: a gentle pulse, and "TutorialFade", which hides it.</summary>
    public static void MakeTutorial(SceneObject tutorial)
    {
        if (tutorial.GetComponent<BasicAnimHelper>() is null) tutorial.AddComponent<BasicAnimHelper>();
        tutorial.AddComponent<Animator>(a => a.Controller = TutorialController);
    }

    private static readonly AnimatorController StartCountdownController = new AnimatorController("CountdownPop")
        .Add(new AnimState("CountdownPop", 1.5f) { Sample = static (a, t) => Pop(a, t) }
            .On(0f, static a => Events(a)?.PlaySound(), "PlaySound")
            .On(0f, static a => Events(a)?.StartGame(), "StartGame"));

    private static readonly AnimatorController ResumeCountdownController = new AnimatorController("ResumePop")
        .Add(new AnimState("ResumePop", 1f) { Sample = static (a, t) => Pop(a, t) }
            .On(1f, static a => Events(a)?.ResumeGame(), "ResumeGame"));

    private static readonly AnimatorController TutorialController = new AnimatorController("TutorialPulse")
        .Add(new AnimState("TutorialPulse", 1.2f, loop: true) { Sample = static (a, t) => Scale(a, 1f + 0.06f * MathF.Sin(t * MathF.PI * 2f)) })
        .Add(new AnimState("TutorialFade", 0.4f) { Sample = static (a, t) => Scale(a, 1f - t) }
            .On(0.4f, static a => a.GetComponent<BasicAnimHelper>()?.DisableAfterAnim(), "DisableAfterAnim"));

    /// <summary>Countdown images grow in quickly, then hold.</summary>
    private static void Pop(Animator a, float t)
    {
        var k = MathF.Min(1f, t * 5f);
        Scale(a, 0.4f + 0.6f * EaseOutBack(k));
    }

    private static void Scale(Animator a, float s) => a.Transform.LocalScale = new Vector3(s, s, 1f);
}
