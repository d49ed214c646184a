/*
 * Builds the account windows and connects them with each other. Account creates the quick panel,
 * then the log-in, registration, password reset and e-mail confirmation windows under one holder,
 * and hands them to the AuthUiController it returns. The log-in and registration controls are tied
 * to their windows by object name, while PasswordReset and EmailConfirm assign theirs directly.
 * Field, Stack, ErrorLine and CloseButton keep the layout the same in all of them.
 */
using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.UI;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Ui;

public static partial class OnlineScreens
{
    private static readonly Vector2 FieldBox = new(440f, 52f);

    /// <summary>
    /// The account windows. Their fields are found by name, as the windows look them up, so only the
    /// buttons are wired here.
    /// </summary>
    private static AuthUiController Account(GameObject parent, OrvClient client, EventsChannel events, OrvUi root)
    {
        // All account windows share this holder, stretched over the parent, so they also share one
        // root object, which QuickAuthUi.Start searches.
        var holder = UiBuilder.Child(parent, "AuthUi");
        holder.AddComponent<RectTransform>().Stretch();
        var controller = Wire(holder.AddComponent<AuthUiController>(), client, events);

        // The panel's LoginWindow and RegisterWindow are not set here: its Start finds them below
        // the root, inactive ones included.
        var (quick, quickCard) = Window<QuickAuthUi>(holder, "QuickAuth", "Play online", new Vector2(520f, 440f), client, events);
        Stack(quickCard.GameObject, "LoginButton", "Log in", UiTheme.Primary, 0, quick.OnLoginClick);
        Stack(quickCard.GameObject, "RegisterButton", "Register", UiTheme.Primary, 1, quick.OnRegisterClick);
        Stack(quickCard.GameObject, "GuestButton", "Play as guest", UiTheme.Positive, 2, quick.OnGuestClick);
        // No Escape here: the log-in and registration windows open over this panel and take it.
        UiBuilder.Button(quickCard.GameObject, "CloseButton", "Close", UiTheme.Neutral, AnchorPreset.BottomLeft, ActionButton, new Vector2(40f, 28f), quick.Hide);

        // Built ahead of the log-in window, which receives it as PasswordResetWindow further down.
        var reset = PasswordReset(holder, client, events);
        var (login, loginCard) = Window<LoginUi>(holder, "LoginWindow", "Log in", new Vector2(560f, 520f), client, events);
        var loginBody = loginCard.GameObject;
        Field(loginBody, "Username", "User name", 0);
        // Submitting the last field does the same as the button, so the form can be sent from the
        // keyboard.
        Field(loginBody, "Password", "Password", 1, password: true).OnSubmit += _ => login.OnLoginClick();
        // Sits where a third field would begin: the second one ends at 164 + 52 = 216. The error
        // line at 290 and the button at 352 follow without overlapping it.
        UiBuilder.Toggle(loginBody, "Remember", "Remember my name", false, AnchorPreset.TopCenter, new Vector2(440f, 44f), new Vector2(0f, 236f));
        ErrorLine(loginBody, new Vector2(0f, 290f));
        UiBuilder.Button(loginBody, "ForgotButton", "Forgot password?", UiTheme.Neutral, AnchorPreset.TopCenter, new Vector2(260f, 44f), new Vector2(0f, 352f), login.OnPasswordForgottenClick);
        UiBuilder.Button(loginBody, "Button", "Log in", UiTheme.Positive, AnchorPreset.BottomRight, ActionButton, new Vector2(40f, 28f), login.OnLoginClick);
        CloseButton(loginBody, login.Hide);
        login.PasswordResetWindow = reset;

        var (register, registerCard) = Window<RegisterUi>(holder, "RegisterWindow", "Register", new Vector2(600f, 620f), client, events);
        var registerBody = registerCard.GameObject;
        // The names in this form must equal those RegisterUi.Awake passes to FindChild. After a
        // rename there the lookup no longer finds the control, and a field would then read as
        // empty and fail its check.
        Field(registerBody, "Username", "User name", 0);
        Field(registerBody, "Password", "Password", 1, password: true);
        Field(registerBody, "RepeatPassword", "Repeat password", 2, password: true);
        Field(registerBody, "Email", "E-mail", 3).OnSubmit += _ => register.OnRegisterClick();
        // Hidden or shown by RegisterUi according to the guest state. It starts at 372, below the
        // e-mail field, which ends at 300 + 52 = 352, and ends at 428, just above the error line
        // at 430.
        var notice = UiBuilder.Text(registerBody, "GuestNotice", "You are playing as a guest: log out first to register an account",
            UiTheme.SmallSize, UiTheme.Gold, AnchorPreset.TopCenter, new Vector2(500f, 56f), new Vector2(0f, 372f));
        notice.Wrap = true;
        ErrorLine(registerBody, new Vector2(0f, 430f));
        // Has to be called "Button", the name under which RegisterUi looks up its RegisterButton.
        UiBuilder.Button(registerBody, "Button", "Register", UiTheme.Positive, AnchorPreset.BottomRight, ActionButton, new Vector2(40f, 28f), register.OnRegisterClick);
        CloseButton(registerBody, register.Hide);

        var confirm = EmailConfirm(holder, client, events);
        // The controller gets its windows only after all of them exist, so code that runs while
        // they are being built cannot rely on these properties.
        controller.QuickAuthUi = quick;
        controller.LoginWindow = login;
        controller.RegisterWindow = register;
        controller.PasswordResetWindow = reset;
        controller.EmailConfirmationWindow = confirm;
        // The objects are read from root at this moment: both windows must be built before Account
        // is called to get into the list, and an absent one adds null.
        controller.DisableObjectsOnLogout.Add(root.CreateGameWindow?.GameObject);
        controller.DisableObjectsOnLogout.Add(root.LobbyCreate?.GameObject);
        return controller;
    }

    /// <summary>
    /// Assigns the controls to the window directly, so unlike in the registration form their object
    /// names are free to change as far as this wiring goes.
    /// </summary>
    private static PasswordResetUi PasswordReset(GameObject parent, OrvClient client, EventsChannel events)
    {
        var (reset, card) = Window<PasswordResetUi>(parent, "PasswordResetWindow", "Reset your password", new Vector2(600f, 600f), client, events);
        var body = card.GameObject;
        reset.Email = Field(body, "Email", "E-mail of the account", 0);
        // Takes the place of row 1, as 96 + 68 = 164, which is why the fields continue with row 2.
        reset.SendCodeButton = UiBuilder.Button(body, "SendCodeButton", "Send code", UiTheme.Primary, AnchorPreset.TopCenter, new Vector2(240f, 48f), new Vector2(0f, 164f), reset.OnSendCodeClick);
        reset.ResetCode = Field(body, "ResetCode", "Code from the e-mail", 2);
        reset.Password = Field(body, "Password", "New password", 3, password: true);
        reset.PasswordRepeat = Field(body, "PasswordRepeat", "Repeat new password", 4, password: true);
        reset.PasswordRepeat.OnSubmit += _ => reset.OnResetClick();
        reset.ResetButton = UiBuilder.Button(body, "ResetButton", "Change password", UiTheme.Positive, AnchorPreset.BottomRight, new Vector2(240f, 56f), new Vector2(40f, 28f), reset.OnResetClick);
        CloseButton(body, reset.Hide);
        return reset;
    }

    /// <summary>
    /// Wires the code field and its two actions: submitting the field confirms, as the Confirm
    /// button does, while the other button asks for a new code.
    /// </summary>
    private static EmailConfirmUi EmailConfirm(GameObject parent, OrvClient client, EventsChannel events)
    {
        var (confirm, card) = Window<EmailConfirmUi>(parent, "EmailConfirmWindow", "Confirm your e-mail", new Vector2(560f, 360f), client, events);
        var body = card.GameObject;
        confirm.Code = Field(body, "Code", "Code from the e-mail", 0);
        confirm.Code.OnSubmit += _ => confirm.OnConfirmClick();
        confirm.ResendButton = UiBuilder.Button(body, "ResendButton", "Send a new code", UiTheme.Neutral, AnchorPreset.TopCenter, new Vector2(260f, 48f), new Vector2(0f, 168f), confirm.OnResendClick);
        UiBuilder.Button(body, "ConfirmButton", "Confirm", UiTheme.Positive, AnchorPreset.BottomRight, ActionButton, new Vector2(40f, 28f), confirm.OnConfirmClick);
        CloseButton(body, confirm.Hide);
        return confirm;
    }

    /// <summary>The <paramref name="row"/>th field of a form, below the title.</summary>
    private static InputField Field(GameObject body, string name, string placeholder, int row, bool password = false)
    {
        // Rows are 68 apart and a field is 52 high, which leaves a gap of 16. Row 2 starts at 96 +
        // 2 * 68 = 232.
        var field = UiBuilder.Input(body, name, placeholder, AnchorPreset.TopCenter, FieldBox, new Vector2(0f, 96f + (row * 68f)));
        field.IsPassword = password;
        field.CharacterLimit = 64;
        return field;
    }

    /// <summary>
    /// Places a large button by row, 76 apart at a height of 56, so the gap is 20. Row 2 starts at
    /// 100 + 2 * 76 = 252.
    /// </summary>
    private static void Stack(GameObject body, string name, string label, Engine.Rendering.Color color, int row, Action onClick) =>
        UiBuilder.Button(body, name, label, color, AnchorPreset.TopCenter, new Vector2(320f, 56f), new Vector2(0f, 100f + (row * 76f)), onClick);

    /// <summary>
    /// Starts empty and returns nothing, because the window finds it by the name "Error". It wraps,
    /// as several messages can be shown together.
    /// </summary>
    private static void ErrorLine(GameObject body, Vector2 inset)
    {
        var error = UiBuilder.Text(body, "Error", string.Empty, UiTheme.SmallSize, UiTheme.Negative, AnchorPreset.TopCenter, new Vector2(480f, 56f), inset);
        error.Wrap = true;
    }

    /// <summary>
    /// Escape is bound to the button itself, so key and click run the same action.
    /// </summary>
    private static void CloseButton(GameObject body, Action onClick) =>
        UiBuilder.Button(body, "CloseButton", "Close", UiTheme.Neutral, AnchorPreset.BottomLeft, ActionButton, new Vector2(40f, 28f), onClick)
            .Shortcut = Engine.Input.KeyCode.Escape;
}
