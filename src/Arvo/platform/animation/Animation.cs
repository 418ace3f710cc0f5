namespace Arvo.Platform.Animations;

/// <summary>
/// Plays named clips on the transforms below its object, one at a time and without blending: <see cref="Play(string)"/>
/// starts a clip from its beginning; a looping clip runs until stopped, any other holds its last frame and stops.
/// <see cref="Clip"/> plays on its own when the component is enabled if <see cref="PlayAutomatically"/>.
/// </summary>
public sealed class Animation : Component
{
    public AnimationClip? Clip;
    public AnimationClip[] Clips = [];
    public bool PlayAutomatically = true;
    public float Speed = 1f;

    private AnimationBindings? bindings;
    private PoseBuffer? pose;
    private AnimationClip? playing;
    private float time;
    private float eventFrom;

    public bool IsPlaying => playing != null;

    public bool IsPlayingClip(string name) => playing?.Name == name;

    public override void OnEnable()
    {
        Scene.GetSystem<AnimationSystem>().Add(this);
        if (PlayAutomatically && Clip != null && playing == null)
            Play(Clip);
    }

    public override void OnDisable() => Scene.GetSystem<AnimationSystem>().Remove(this);

    /// <summary>Plays <see cref="Clip"/>; false when there is none.</summary>
    public bool Play() => Clip != null && Play(Clip);

    /// <summary>Plays the clip of this name from <see cref="Clips"/> or <see cref="Clip"/>; false (and a warning) when there is none.</summary>
    public bool Play(string name)
    {
        var clip = Find(name);
        if (clip == null)
        {
            Log.Warning($"{this}: the animation state {name} could not be played because it couldn't be found!");
            return false;
        }
        return Play(clip);
    }

    public void Stop() => playing = null;

    private bool Play(AnimationClip clip)
    {
        if (bindings == null)
        {
            var all = new List<AnimationClip>(Clips.Length + 1);
            if (Clip != null)
                all.Add(Clip);
            all.AddRange(Clips);
            bindings = AnimationBindings.Bind(this, all);
            pose = bindings.NewBuffer();
        }
        playing = clip;
        time = 0f;
        eventFrom = AnimationEvents.BeforeStart;
        return true;
    }

    private AnimationClip? Find(string name)
    {
        foreach (var c in Clips)
            if (c != null && c.Name == name)
                return c;
        return Clip?.Name == name ? Clip : null;
    }

    internal void Evaluate(float deltaTime)
    {
        if (playing == null || bindings == null || pose == null)
            return;
        var clip = playing;
        time += deltaTime * Speed;
        pose.Clear();
        float at = clip.Loop ? (clip.Length <= 0f ? 0f : MathX.Repeat(time, clip.Length)) : Math.Min(time, clip.Length);
        bindings.Sample(clip, at, pose, null);
        bindings.Write(pose);
        AnimationEvents.Fire(clip, eventFrom, time, clip.Loop, SceneObject);
        eventFrom = time;
        if (!clip.Loop && time >= clip.Length)
            playing = null;
    }
}
