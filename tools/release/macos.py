#!/usr/bin/env python3
"""The macOS release's helpers, used by tools/release-macos.sh and by CI's check of its zips.

  macos.py plist OUT VERSION FOLDER   writes Info.plist for the app whose program and libraries are in FOLDER
  macos.py check ZIP ARCH VERSION     unpacks a zip and checks the app in it: layout, plist, architectures
"""
import os, plistlib, stat, struct, subprocess, sys, tempfile

BUNDLE_ID = "org.shootingrange.ShootingRange"   # the AppStream id
EXECUTABLE = "ShootingRange"
ICON = "ShootingRange.icns"
# The oldest macOS .NET 10 runs on; a library built for a later one raises it (see minimum_system).
DOTNET_MINIMUM = (14, 0)
CPU = {"arm64": 0x0100000C, "x64": 0x01000007}
# The PE machine of an assembly compiled ahead of time for macOS: the CPU's, marked with 0x4644 for Apple.
READY_TO_RUN = {"arm64": 0xAA64 ^ 0x4644, "x64": 0x8664 ^ 0x4644}
LC_CODE_SIGNATURE, LC_VERSION_MIN_MACOSX, LC_BUILD_VERSION = 0x1D, 0x24, 0x32


def macho(path):
    """(cpu type, oldest macOS it loads on as (major, minor), signed) of a thin 64-bit Mach-O file; None if not one."""
    with open(path, "rb") as f:
        head = f.read(32)
        if len(head) < 32 or struct.unpack_from("<I", head)[0] != 0xFEEDFACF:
            return None
        _, cpu, _, _, ncmds, size, _ = struct.unpack_from("<7I", head)
        cmds = f.read(size)
    minos, signed, off = (0, 0), False, 0
    for _ in range(ncmds):
        cmd, length = struct.unpack_from("<2I", cmds, off)
        if cmd in (LC_BUILD_VERSION, LC_VERSION_MIN_MACOSX):
            v = struct.unpack_from("<I", cmds, off + (12 if cmd == LC_BUILD_VERSION else 8))[0]
            minos = (v >> 16, (v >> 8) & 0xFF)
        signed |= cmd == LC_CODE_SIGNATURE
        off += length
    return cpu, minos, signed


def pe_machine(path):
    with open(path, "rb") as f:
        data = f.read(4096)
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    return struct.unpack_from("<H", data, pe + 4)[0]


def binaries(folder):
    for root, _, files in os.walk(folder):
        for name in files:
            path = os.path.join(root, name)
            if not os.path.islink(path) and (found := macho(path)):
                yield path, found


def minimum_system(folder):
    oldest = max([DOTNET_MINIMUM] + [m for _, (_, m, _) in binaries(folder)])
    return "%d.%d" % oldest


def plist(out, version, folder):
    info = {
        "CFBundleName": "Shooting Range",
        "CFBundleDisplayName": "Shooting Range",
        "CFBundleIdentifier": BUNDLE_ID,
        "CFBundleExecutable": EXECUTABLE,
        "CFBundleIconFile": ICON,
        "CFBundleShortVersionString": version,
        "CFBundleVersion": version,
        "CFBundlePackageType": "APPL",
        "CFBundleInfoDictionaryVersion": "6.0",
        "LSMinimumSystemVersion": minimum_system(folder),
        "NSHighResolutionCapable": True,
        "LSApplicationCategoryType": "public.app-category.action-games",
    }
    with open(out, "wb") as f:
        plistlib.dump(info, f)


def check(zip_path, arch, version):
    problems = []
    with tempfile.TemporaryDirectory() as tmp:
        # unzip, as a player's Mac does it, so the modes checked are the ones the archive carries.
        subprocess.run(["unzip", "-q", zip_path, "-d", tmp], check=True)
        tops = os.listdir(tmp)
        if len(tops) != 1:
            return ["the zip should hold one folder, it holds %s" % sorted(tops)]
        top = os.path.join(tmp, tops[0])
        app = os.path.join(top, "ShootingRange.app", "Contents")
        for doc in ("LICENSE", "THIRD-PARTY-NOTICES.txt", "CHANGELOG.md"):
            if not os.path.isfile(os.path.join(top, doc)):
                problems.append("%s is not beside the app" % doc)
        try:
            with open(os.path.join(app, "Info.plist"), "rb") as f:
                info = plistlib.load(f)
        except (OSError, plistlib.InvalidFileException, ValueError) as e:
            return problems + ["Info.plist cannot be read: %s" % e]
        for key in ("CFBundleShortVersionString", "CFBundleVersion"):
            if info.get(key) != version:
                problems.append("Info.plist %s is %r, the version is %s" % (key, info.get(key), version))
        for key, want in (("CFBundleIdentifier", BUNDLE_ID), ("CFBundlePackageType", "APPL"),
                          ("CFBundleExecutable", EXECUTABLE), ("CFBundleIconFile", ICON)):
            if info.get(key) != want:
                problems.append("Info.plist %s is %r, not %r" % (key, info.get(key), want))
        program = os.path.join(app, "MacOS", info.get("CFBundleExecutable", EXECUTABLE))
        if not os.path.isfile(program) or not os.stat(program).st_mode & stat.S_IXUSR:
            problems.append("Contents/MacOS/%s is missing or not executable" % EXECUTABLE)
        with open(os.path.join(app, "Resources", ICON), "rb") as f:
            icon = f.read()
        if icon[:4] != b"icns" or struct.unpack_from(">I", icon, 4)[0] != len(icon):
            problems.append("Resources/%s is not an icns file of its own length" % ICON)
        found = dict(binaries(os.path.join(app, "MacOS")))
        for lib in (program, os.path.join(app, "MacOS", "libraylib.dylib"), os.path.join(app, "MacOS", "libe_sqlite3.dylib")):
            if lib not in found:
                problems.append("%s is missing or not a 64-bit Mach-O file" % os.path.relpath(lib, top))
        game = os.path.join(app, "MacOS", EXECUTABLE + ".dll")
        if not os.path.isfile(game) or pe_machine(game) != READY_TO_RUN[arch]:
            problems.append("%s.dll is missing or not compiled ahead of time for macOS %s" % (EXECUTABLE, arch))
        for path, (cpu, minos, signed) in sorted(found.items()):
            name = os.path.relpath(path, top)
            if cpu != CPU[arch]:
                problems.append("%s is built for CPU type %#x, not %s" % (name, cpu, arch))
            # An Apple silicon Mac runs no code without a signature, if only an ad hoc one.
            if arch == "arm64" and not signed:
                problems.append("%s carries no code signature" % name)
            if minos > tuple(int(p) for p in info.get("LSMinimumSystemVersion", "0").split(".")):
                problems.append("%s wants macOS %d.%d, above LSMinimumSystemVersion" % ((name,) + minos))
    return problems


if __name__ == "__main__":
    if len(sys.argv) == 5 and sys.argv[1] == "plist":
        plist(*sys.argv[2:])
    elif len(sys.argv) == 5 and sys.argv[1] == "check":
        bad = check(*sys.argv[2:])
        for line in bad:
            print("check-macos: %s: %s" % (os.path.basename(sys.argv[2]), line), file=sys.stderr)
        sys.exit(1 if bad else 0)
    else:
        print(__doc__.strip(), file=sys.stderr)
        sys.exit(2)
