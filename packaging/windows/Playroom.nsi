; Playroom's Windows installer, built on Linux by the packager with Debian's makensis.
; It installs for the one user who runs it, without asking for elevation, into
; %LOCALAPPDATA%\Programs\Playroom, with a Start menu shortcut carrying the app id, and
; registers its uninstaller in that user's "Apps and features". /S installs silently.
; The packager defines VERSION, APPID, SOURCE (the program's folder), ICON, FILES and
; REMOVE (the generated lists of what is installed and what the uninstaller removes) and OUTFILE.

Unicode true
Target amd64-unicode
SetCompressor /SOLID lzma
RequestExecutionLevel user
ManifestDPIAware true

!include "MUI2.nsh"
!include "FileFunc.nsh"

!define NAME "Playroom"
!define PUBLISHER "Little Owl Studio"
!define UNINSTALLER "Uninstall Playroom.exe"
!define UNINSTALL_KEY "Software\Microsoft\Windows\CurrentVersion\Uninstall\${APPID}"
!define SHORTCUT "$SMPROGRAMS\${NAME}.lnk"

Name "${NAME}"
OutFile "${OUTFILE}"
InstallDir "$LOCALAPPDATA\Programs\${NAME}"
BrandingText "${PUBLISHER}"
VIProductVersion "${VERSION}.0"
VIAddVersionKey "ProductName" "${NAME}"
VIAddVersionKey "CompanyName" "${PUBLISHER}"
VIAddVersionKey "FileDescription" "${NAME} installer"
VIAddVersionKey "FileVersion" "${VERSION}"
VIAddVersionKey "ProductVersion" "${VERSION}"
VIAddVersionKey "LegalCopyright" "${PUBLISHER}"

!define MUI_ICON "${ICON}"
!define MUI_UNICON "${ICON}"
!define MUI_FINISHPAGE_RUN "$INSTDIR\Playroom.exe"
!insertmacro MUI_PAGE_INSTFILES
!insertmacro MUI_PAGE_FINISH
!insertmacro MUI_UNPAGE_CONFIRM
!insertmacro MUI_UNPAGE_INSTFILES
; The languages the game speaks; the installer takes the one of the user's Windows.
!insertmacro MUI_LANGUAGE "English"
!insertmacro MUI_LANGUAGE "German"
!insertmacro MUI_LANGUAGE "French"
!insertmacro MUI_LANGUAGE "Spanish"
!insertmacro MUI_LANGUAGE "Italian"
!insertmacro MUI_LANGUAGE "PortugueseBR"
!insertmacro MUI_LANGUAGE "Dutch"
!insertmacro MUI_LANGUAGE "Polish"
!insertmacro MUI_LANGUAGE "Turkish"

; Gives a shortcut the app id, so that Windows counts the game's window, its taskbar button and
; its notifications as the shortcut's (IShellLink, IPersistFile and IPropertyStore by hand: NSIS
; has no command for it). $0: the shortcut, $1: the app id.
Function SetShortcutAppId
  System::Call 'ole32::CoCreateInstance(g "{00021401-0000-0000-C000-000000000046}", p 0, i 1, g "{000214F9-0000-0000-C000-000000000046}", *p .r2) i .r9'
  IntCmp $9 0 +2
    Return
  System::Call '$2->0(g "{0000010b-0000-0000-C000-000000000046}", *p .r3) i .r9'
  System::Call '$3->5(w r0, i 2) i .r9'
  System::Call '$2->0(g "{886d8eeb-8cf2-4446-8d02-cdba1dbdcf99}", *p .r4) i .r9'
  IntCmp $9 0 0 done done
    ; PKEY_AppUserModel_ID, and a PROPVARIANT holding the id as a wide string (VT_LPWSTR).
    System::Call '*(g "{9F4C2855-9F79-4B39-A8D0-E1D42DE1D5F3}", i 5) p .r5'
    System::Call '*(&w256 r1) p .r6'
    System::Call '*(&i2 31, &i2 0, &i2 0, &i2 0, p r6, p 0) p .r7'
    System::Call '$4->6(p r5, p r7) i .r9'
    System::Call '$4->7() i .r9'
    System::Call '$3->6(p 0, i 1) i .r9'
    System::Call '$4->2()'
    System::Free $5
    System::Free $6
    System::Free $7
  done:
  System::Call '$3->2()'
  System::Call '$2->2()'
FunctionEnd

Var MadeProgramsFolder

Section "Playroom"
  SetShellVarContext current
  ; Whether this install makes %LOCALAPPDATA%\Programs (or an earlier one of ours did), so that the
  ; uninstaller takes it away again when it is left empty.
  ReadRegDWORD $MadeProgramsFolder HKCU "${UNINSTALL_KEY}" "MadeProgramsFolder"
  IfFileExists "$LOCALAPPDATA\Programs\*.*" +2 0
    StrCpy $MadeProgramsFolder 1
  ; The files of an earlier version go first, by its own list, so none is left behind.
  IfFileExists "$INSTDIR\${UNINSTALLER}" 0 +2
    ExecWait '"$INSTDIR\${UNINSTALLER}" /S _?=$INSTDIR'
  !include "${FILES}"
  WriteUninstaller "$INSTDIR\${UNINSTALLER}"

  CreateShortcut "${SHORTCUT}" "$INSTDIR\Playroom.exe" "" "$INSTDIR\Playroom.exe" 0
  StrCpy $0 "${SHORTCUT}"
  StrCpy $1 "${APPID}"
  Call SetShortcutAppId

  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayName" "${NAME}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayVersion" "${VERSION}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "Publisher" "${PUBLISHER}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayIcon" "$INSTDIR\Playroom.exe,0"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "InstallLocation" "$INSTDIR"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "UninstallString" '"$INSTDIR\${UNINSTALLER}"'
  WriteRegStr HKCU "${UNINSTALL_KEY}" "QuietUninstallString" '"$INSTDIR\${UNINSTALLER}" /S'
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoModify" 1
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoRepair" 1
  IntCmp $MadeProgramsFolder 1 0 +2 +2
    WriteRegDWORD HKCU "${UNINSTALL_KEY}" "MadeProgramsFolder" 1
  ${GetSize} "$INSTDIR" "/S=0K" $0 $1 $2
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "EstimatedSize" $0
SectionEnd

; Takes away exactly what the installer put there, and the reminders' tasks and toast registration
; the game made; the player's preferences, pictures and reminders' schedule (in %APPDATA%\Playroom) stay.
Section "Uninstall"
  SetShellVarContext current
  Delete "${SHORTCUT}"
  IfFileExists "$INSTDIR\Playroom.exe" 0 +2
    ExecWait '"$INSTDIR\Playroom.exe" --remove-reminders'
  DeleteRegKey HKCU "Software\Classes\com.littleowlstudio.playroom-reminder"
  DeleteRegKey HKCU "Software\Classes\AppUserModelId\${APPID}"
  !include "${REMOVE}"
  Delete "$INSTDIR\${UNINSTALLER}"
  RMDir "$INSTDIR"
  ReadRegDWORD $0 HKCU "${UNINSTALL_KEY}" "MadeProgramsFolder"
  IntCmp $0 1 0 +2 +2
    RMDir "$LOCALAPPDATA\Programs"
  DeleteRegKey HKCU "${UNINSTALL_KEY}"
SectionEnd
