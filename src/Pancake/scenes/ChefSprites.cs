using Zorvic.Engine.Rendering;

namespace Zorvic.Pancake.Scenes;

/// <summary>The pictures of the chef rig; any may be missing (the piece then draws nothing). With an
/// <paramref name="Arm"/> (pivot at the shoulder) the chef throws with a whole arm swung from his
/// shoulder; without one the <paramref name="Hand"/> swings on its own beside him.</summary>
public sealed record ChefSprites(Sprite? Body, Sprite? ThrowBody, Sprite? FacePalm, Sprite? Hand, Sprite? Pan, Sprite? Walk = null, Sprite? Arm = null);
