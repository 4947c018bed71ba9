using Corvid.Core;
using Engine;
using Engine.Rendering;

namespace Corvid.Utils;

/// <summary>Holds a fixed set of float parameters of the animator of the same object at their authored values, every frame.</summary>
public class AnimatorTest : Base
{
    [Serializable]
    public class FloatSettings
    {
        public string parameterName = "";
        public float value;
    }

    public FloatSettings[] floatSettings = Array.Empty<FloatSettings>();
    public Animator? animator;

    protected override void Awake()
    {
        base.Awake();
        animator = GetComponent<Animator>();
    }

    protected override void Update()
    {
        base.Update();
        ApplyFloatSettings();
    }

    public void ApplyFloatSettings()
    {
        if (!animator.IsAlive()) animator = GetComponent<Animator>();
        if (animator == null || !animator.IsAlive()) return;
        for (int i = 0; i < floatSettings.Length; i++)
        {
            var setting = floatSettings[i];
            if (setting != null) animator.SetFloat(setting.parameterName, setting.value);
        }
    }
}
