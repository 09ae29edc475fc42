using System.Numerics;
using Plantas.Crowd;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Rendering;

namespace Plantas.Tests.Crowd;

/// <summary>A person of the Person template, as a fixture sees it.</summary>
public sealed record CrowdPerson(SceneObject Object, EmotionBubble Bubble, Emote Emote, CrowdFollower Follower)
{
    public SceneObject Icon(string name) => Object.FindChild("Emotion/" + name)!;
    public SceneObject BubbleObject => Icon("Bubble");

    /// <summary>The names of the icons (and the bubble) whose objects are active, in the bubble's order.</summary>
    public List<string> Shown()
    {
        var emotion = Object.FindChild("Emotion")!;
        var shown = new List<string>();
        for (int i = 0; i < emotion.ChildCount; i++)
            if (emotion.GetChild(i).ActiveSelf) shown.Add(emotion.GetChild(i).Name);
        return shown;
    }
}

/// <summary>The rain cloud of the RainCloud template, as a fixture sees it.</summary>
public sealed record CrowdCloud(SceneObject Object, CloudEmotion Emotion, CloudAnimate Spin, CrowdLeader Leader, RainVolume Rain)
{
    /// <summary>The face set the cloud found at its creation.</summary>
    public CloudFaces FaceSet => Emotion.c_CloudFaces!;

    /// <summary>The faces shown now: "Normal", "Lightning", "Soak".</summary>
    public List<string> Faces() => new[] { FaceSet.c_NormalFace!, FaceSet.c_LightningFace!, FaceSet.c_SoakFace! }
        .Where(f => f.ActiveSelf).Select(f => f.Name).ToList();

    public bool Raining => Emotion.c_Rain!.Object.ActiveSelf;
}

/// <summary>Crowd scenes for tests, from the shipped templates placed as level 9 places them.</summary>
public static class CrowdScenes
{
    /// <summary>A person of the Person template; <paramref name="flags"/> are bubble fields set in the placement ("m_OnFire": true).</summary>
    public static CrowdPerson Person(Vector3 position, string name = "Person", string flags = "")
    {
        var bubble = flags.Length == 0 ? "" : $$""", "overrides": { ".": { "EmotionBubble": { {{flags}} } } }""";
        GameContent.Place($$"""{ "template": "@templates/crowd/Person", "name": "{{name}}", "position": {{GameContent.Json(position)}}{{bubble}} }""");
        var o = LastRoot(name);
        return new CrowdPerson(o, o.GetComponent<EmotionBubble>()!, o.GetComponent<Emote>()!, o.GetComponent<CrowdFollower>()!);
    }

    /// <summary>The rain cloud at <paramref name="position"/>, with its camera, leading the people of the list.</summary>
    public static CrowdCloud Cloud(Vector3 position)
    {
        GameContent.Place($$"""{ "template": "@templates/crowd/RainCloud", "name": "Player", "position": {{GameContent.Json(position)}} }""");
        var o = LastRoot("Player");
        var cloud = o.FindChild("Cloud")!;
        var emotion = cloud.GetComponent<CloudEmotion>()!;
        return new CrowdCloud(o, emotion, cloud.GetComponent<CloudAnimate>()!, o.GetComponent<CrowdLeader>()!, o.FindChild("RainVolume")!.GetComponent<RainVolume>()!);
    }

    /// <summary>A main camera looking at the origin from behind and above, for bubbles to turn to.</summary>
    public static SceneObject Camera()
    {
        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        camera.Transform.Position = new Vector3(0, 10, -12);
        camera.AddComponent<Camera>();
        return camera;
    }

    static SceneObject LastRoot(string name) =>
        Engine.Current!.World.Objects.Last(o => o.Name == name && o.Parent == null && !o.IsTemplate && o.IsAlive);
}
