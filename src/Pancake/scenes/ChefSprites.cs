using Zorvic.Engine.Rendering;

namespace Zorvic.Pancake.Scenes;

/// <summary>The pictures of the chef rig; any may be missing (the piece then draws nothing).</summary>
public sealed record ChefSprites(Sprite? Body, Sprite? ThrowBody, Sprite? FacePalm, Sprite? Hand, Sprite? Pan, Sprite? Walk = null);
