namespace Quiltora.Engine;

/// <summary>Where a component is in its life; see the order at the top of <see cref="Component"/>.</summary>
public enum ComponentState
{
    /// <summary>Made and perhaps on an object, never yet on one active in the hierarchy.</summary>
    Created,

    /// <summary>Awake has run; it has not been enabled since (it is disabled or its object became inactive during Awake).</summary>
    Awake,

    /// <summary>OnEnable has run: enabled on an object active in the hierarchy, getting its frame calls.</summary>
    Enabled,

    /// <summary>OnDisable has run: disabled, or its object left the active hierarchy.</summary>
    Disabled,

    /// <summary>Gone for good; OnDestroy has run if it was ever awoken.</summary>
    Destroyed,
}
