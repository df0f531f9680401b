using Tarvo.Engine;

/// <summary>
/// Particle-effect templates: the node assets listed in "Config\ParticlePath", loaded one after
/// another during start-up. Copies are handed out by name, in the 3D scene or on the user interface,
/// through a callback taking [copy, the caller's parameters], and given back to their pool after a
/// fixed time. Effects on the user interface hang under "ParticleParent" on their own layer; the
/// effect camera "CameraParticle" draws only that layer into a texture that the image
/// "Canvas/RawImageObj" shows over the screens. Without the camera node the service stays inert.
/// </summary>
public sealed class CParticleManager : TemplateService<CParticleManager>
{
    public const string ConfigPath = "Config\\ParticlePath";

    /// <summary>Size of the effect camera's picture and of the image that shows it, in canvas units.</summary>
    public const int ViewWidth = 720;

    public const int ViewHeight = 1280;

    /// <summary>The user-interface image that shows the effect camera's picture.</summary>
    public SceneNode? mRawImageObj;

    /// <summary>"ParticleParent": parent of the effects shown on the user interface.</summary>
    public SceneNode? mTransParicleParent;

    /// <summary>The effect camera node; none disables the service.</summary>
    public SceneNode? mCameraParticle;

    /// <summary>"ParticlePoolParent": parent of the hidden copies.</summary>
    public SceneNode? ParticlePool;

    /// <summary>The layer given to effects shown on the user interface.</summary>
    public int mParticleLayer = 9;

    private readonly Stack<object?[]> callbackArgs = new();

    protected override SceneNode PoolParent => ParticlePool!;

    protected override string ServiceName => "CParticleManager";

    protected override string LoadFailText => "ParticleManager load fail ";

    public override void Init()
    {
        mTransParicleParent = FindOrCreateRoot("ParticleParent");
        var runtime = Engine;
        mCameraParticle = runtime.Find("CameraParticle", includeInactive: true);
        if (mCameraParticle is null)
        {
            return;
        }

        mCameraParticle.DontDestroyOnLoad();
        var target = EffectTarget(mCameraParticle);
        mRawImageObj = runtime.Find("Canvas/RawImageObj", includeInactive: true) ?? CreateRawImage(runtime, target);
        elementBaseArray = [];
        elementPoolArray = [];
        elementNameList = [];
        workCallback = [];
        ParticlePool = FindOrCreateRoot("ParticlePoolParent");
        if (ResourceManager.IsInWindowsEditor())
        {
            ScanSourceFolder("Particle");
            return;
        }

        SC.GetC<ConfigManager>()?.AddLoadArray(ConfigPath, ReadPathList);
    }

    /// <summary>The effect camera's render target, made (<see cref="ViewWidth"/> × <see cref="ViewHeight"/>)
    /// when the camera has none, since a scene file cannot hold one.</summary>
    private static Texture? EffectTarget(SceneNode cameraNode)
    {
        if (cameraNode.GetScript<Camera>() is not { } camera)
        {
            return null;
        }

        camera.TargetTexture ??= Texture.CreateRenderTarget("CameraParticle", ViewWidth, ViewHeight);
        return camera.TargetTexture;
    }

    /// <summary>"Canvas/RawImageObj": the effect camera's picture over the middle of the screen,
    /// letting every pointer event through to the screens below.</summary>
    private static SceneNode CreateRawImage(Runtime runtime, Texture? target)
    {
        var canvas = runtime.Find("Canvas", includeInactive: true) ?? throw new InvalidOperationException("the scene has no node \"Canvas\" for the effect image");
        var node = new SceneNode(runtime, "RawImageObj", canvas) { Layer = Layers.UI, LocalPosition = Vec3.Zero };
        var rect = node.AddScript<RectTransform>();
        rect.SizeDelta = new Vec2(ViewWidth, ViewHeight);
        var image = node.AddScript<RawImage>();
        image.Texture = target;
        image.RaycastTarget = false;
        return node;
    }

    public void CreateObj(string name, bool bForUI, float time, RunActionParam? callback, object?[]? param) =>
        CreateObjBase(name, bForUI, time, callback, null, param);

    /// <summary>A copy that is never given back by a timer.</summary>
    public void CreateObjNoRecover(string name, bool bForUI, RunActionParam? callback, object?[]? param) =>
        CreateObjBase(name, bForUI, -1f, callback, null, param);

    /// <summary>
    /// Hands a copy to <paramref name="callback"/>: for the user interface on <see cref="mParticleLayer"/>
    /// under "ParticleParent" (placed relative to it, where the effect camera looks), else on layer 0
    /// where it is. Only the copy's own layer is set, so effect templates are single emitter nodes.
    /// <paramref name="recoverTime"/> above 0 gives it back after that many seconds of the Normal
    /// clock. A request for a template that has not arrived waits for it and is then served as it is.
    /// </summary>
    public void CreateObjBase(string name, bool bForUI, float recoverTime, RunActionParam? callback, RunAction? deleyCallback, object?[]? param)
    {
        if (mCameraParticle is null)
        {
            return;
        }

        if (!HasTemplate(name))
        {
            Wait(name, callback, param);
            return;
        }

        var copy = GetOneInstance(name);
        if (bForUI)
        {
            copy.Layer = mParticleLayer;
            copy.SetParent(mTransParicleParent, false);
        }
        else
        {
            copy.Layer = 0;
        }

        if (callback is not null)
        {
            // The callback takes (copy, param) in one array; a battle asks for an effect per cube, so
            // the arrays are reused. A callback may ask for another copy, so each call takes its own.
            var args = callbackArgs.Count > 0 ? callbackArgs.Pop() : new object?[2];
            args[0] = copy;
            args[1] = param;
            try
            {
                callback(args);
            }
            finally
            {
                args[0] = null;
                args[1] = null;
                callbackArgs.Push(args);
            }
        }

        if (recoverTime > 0f)
        {
            RecycleAfter(copy, recoverTime, deleyCallback);
        }
    }

    public void SetParticleLayer(int layer) => mParticleLayer = layer;
}
