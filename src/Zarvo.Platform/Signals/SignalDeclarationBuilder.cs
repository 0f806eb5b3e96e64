namespace Zarvo.Platform.Signals;

/// <summary>Options of a declared signal. Without any, firing it with no subscriber logs a warning.</summary>
public sealed class SignalDeclarationBuilder
{
    private readonly SignalDeclaration m_declaration;

    internal SignalDeclarationBuilder(SignalDeclaration declaration)
    {
        m_declaration = declaration;
    }

    /// <summary>Firing it with no subscriber is fine.</summary>
    public SignalDeclarationBuilder OptionalSubscriber() => With(MissingSubscriberResponse.Ignore);

    /// <summary>Firing it with no subscriber is a programming error and throws.</summary>
    public SignalDeclarationBuilder RequireSubscriber() => With(MissingSubscriberResponse.Throw);

    public SignalDeclarationBuilder With(MissingSubscriberResponse response)
    {
        m_declaration.MissingSubscriber = response;
        return this;
    }
}
