using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.Common;

/// <summary>
/// What a toy's scene builder works with: the scene, its engine, the stage once made, templates
/// copied in, the controller made and wired to Continue, and the sounds. The loader already holds
/// back every component's <c>Awake</c> and <c>OnEnable</c> until the builder returns, so a builder
/// sets fields straight after <c>AddComponent</c> and never defers anything itself.
/// </summary>
public sealed class ToyScene
{
    private ToyStage? stage;

    public ToyScene(Scene scene, Engine engine)
    {
        Scene = scene;
        Engine = engine;
    }

    public Scene Scene { get; }
    public Engine Engine { get; }

    /// <summary>The stage made by <see cref="CreateStage"/> or <see cref="CreateFlatStage"/>.</summary>
    public ToyStage Stage => stage ?? throw new InvalidOperationException("the toy's stage is made first");

    /// <summary>The main camera of the stage.</summary>
    public Camera Camera => Stage.Camera;

    /// <summary>The stage's sound source, which follows the sound switch.</summary>
    public AudioSource Sound => Stage.Sound;

    /// <summary>The chrome of a 3D toy: camera with the background gradient, Home, title, hidden Continue, sound.</summary>
    public ToyStage CreateStage(string title, Color top, Color bottom, Vector3? cameraPosition = null, float fieldOfView = 40f) =>
        stage = ToyStage.Create(title, top, bottom, cameraPosition, fieldOfView);

    /// <summary>The chrome of a toy drawn flat, with an orthographic camera over the flat toys' world box.</summary>
    public ToyStage CreateFlatStage(string title, Color top, Color bottom) =>
        stage = Common.FlatStage.Create(title, top, bottom);

    /// <summary>Copies a template into the scene.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null) => Engine.Instantiate(template, parent);

    /// <summary>
    /// The toy's controller on an object of its own (named after the type unless a name is given),
    /// handed the stage's Continue button when it holds a gate.
    /// </summary>
    public T Controller<T>(string? name = null) where T : Component, new()
    {
        var c = new SceneObject(name ?? typeof(T).Name).AddComponent<T>();
        Wire(c);
        return c;
    }

    /// <summary>A controller component on an object the builder made (a board, a table).</summary>
    public T Controller<T>(SceneObject on) where T : Component, new()
    {
        var c = on.AddComponent<T>();
        Wire(c);
        return c;
    }

    private void Wire(Component c)
    {
        if (stage != null && c is IContinueHolder holder) holder.ContinueButton = stage.ContinueButton.SceneObject;
    }

    /// <summary>A sound of the library, made once per process.</summary>
    public static AudioClip Clip(SoundRecipe recipe) => SoundBook.Clip(recipe);

    /// <summary>A sound source of the toy's own on a child object named after the recipe, following the sound switch.</summary>
    public static AudioSource Source(SceneObject parent, SoundRecipe recipe, bool loop = false, float volume = 1f) =>
        ToySounds.Child(parent, recipe, loop, volume);

    /// <summary>
    /// A looping source of the toy's own that runs from the start at no volume: the toy raises its
    /// volume while its control is worked (a dial's ratchet, a wheel's whirr), so the loop never restarts.
    /// </summary>
    public static AudioSource SilentLoop(SceneObject on, SoundRecipe recipe)
    {
        var s = Source(on, recipe, loop: true, volume: 0);
        s.PlayOnAwake = true;
        return s;
    }

    /// <summary>Turns a toy builder into the scene builder the scene manager registers.</summary>
    public static SceneBuilder Builder(ToyBuilder build) => scene => build(new ToyScene(scene, Engine.Current));
}
