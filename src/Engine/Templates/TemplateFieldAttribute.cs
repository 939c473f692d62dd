namespace Engine; [AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)] public sealed class TemplateFieldAttribute : Attribute { }
