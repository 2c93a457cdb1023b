namespace TARNWELL.TUTORIAL_SYSTEM;

/// <summary>One entry of the manager's catalogue of module templates, kept for whoever builds stages.</summary>
public record struct TutorialModuleStruct(string Name, TransformSpaceType WorldType, TutorialModule? TutorialModule);
